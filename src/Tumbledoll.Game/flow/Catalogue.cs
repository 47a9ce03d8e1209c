using Tumbledoll.Engine.Content;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Flow;

/// <summary>The content catalogue: every level and item template, built once from content files.</summary>
public sealed class Catalogue
{
    public const string FileName = "catalogue.json";

    public List<Level> Levels { get; } = new();
    public List<InstantiateObject> Dolls { get; } = new();
    public List<InstantiateObject> Vehicles { get; } = new();
    public List<InstantiateObject> Kits { get; } = new();
    public List<InstantiateObject> Props { get; } = new();
    public List<GameAchievement> Achievements { get; } = new();

    /// <summary>The file's shape: lists of content paths, in menu order.</summary>
    public sealed class Index
    {
        public List<string> levels { get; set; } = new();
        public List<string> dolls { get; set; } = new();
        public List<string> vehicles { get; set; } = new();
        public List<string> kits { get; set; } = new();
        public List<string> props { get; set; } = new();
    }

    public static Catalogue Load(ContentLibrary content)
    {
        var index = content.LoadJson<Index>(FileName);
        var catalogue = new Catalogue();
        foreach (var path in index.levels) catalogue.Levels.Add(LevelFactory.Load(content, path));
        foreach (var path in index.dolls) catalogue.Dolls.Add(DollFactory.Load(content, path));
        catalogue.Achievements.AddRange(AchievementList.Load(content));
        if (!catalogue.Levels.Exists(l => l.levelID == 0))
            throw new ContentException(FileName, "$.levels", "a level with id 0, which every profile owns from the start");
        if (!catalogue.Dolls.Exists(d => d.id == 0))
            throw new ContentException(FileName, "$.dolls", "a doll with id 0, the default doll");
        return catalogue;
    }

    public void ApplyTo(GameFlowData flow)
    {
        flow.levelList = Levels.ToArray();
        flow.dollPoolPrefab = Dolls.ToArray();
        flow.vehiclePoolPrefab = Vehicles.ToArray();
        flow.kitPoolPrefab = Kits.ToArray();
        flow.propPoolPrefab = Props.ToArray();
        flow.achievementPool = Achievements.ToArray();
        flow.levelPrefab ??= Levels.Find(l => l.levelID == 0);
    }
}
