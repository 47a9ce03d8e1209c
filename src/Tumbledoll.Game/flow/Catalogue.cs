/*
 * Builds the game's whole stock of levels, items and achievements from one index file and refuses
 * to return it unless it is consistent. Load wraps LoadLists, which reads the index, turns each
 * path into a template through the reader of its kind, and then checks ids, the required defaults
 * and the mission rewards. ApplyTo comes last and hands the finished lists to the flow data.
 * Failures surface as ContentExceptions that point at the entry to correct.
 */
using Tumbledoll.Engine.Content;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Flow;

/// <summary>
/// The content catalogue: every level and item template, built once from content files through
/// the readers of their kinds. Every list is loaded; an entry that cannot be is an error naming
/// the catalogue's field and the file.
/// </summary>
public sealed class Catalogue
{
    /// <summary>
    /// Also the mark by which Load recognises errors that belong to the index itself.
    /// </summary>
    public const string FileName = "catalogue.json";

    /// <summary>The readers of every kind of content file this game knows.</summary>
    public static readonly ContentKinds Kinds = ContentKinds.Discover(typeof(Catalogue).Assembly);

    public List<Level> Levels { get; } = new();
    public List<InstantiateObject> Dolls { get; } = new();
    public List<InstantiateObject> Vehicles { get; } = new();
    public List<InstantiateObject> Kits { get; } = new();
    public List<InstantiateObject> Props { get; } = new();
    public List<GameAchievement> Achievements { get; } = new();

    /// <summary>The file's shape: lists of content paths, in menu order.</summary>
    public sealed class Index
    {
        /// <summary>
        /// Levels and dolls need at least one entry because LoadLists demands an id 0 in both; the
        /// other lists may be empty.
        /// </summary>
        [ContentCount(1, 200)] public List<string> levels { get; set; } = new();
        [ContentCount(1, 200)] public List<string> dolls { get; set; } = new();
        [ContentCount(0, 200)] public List<string> vehicles { get; set; } = new();
        [ContentCount(0, 200)] public List<string> kits { get; set; } = new();
        [ContentCount(0, 200)] public List<string> props { get; set; } = new();
    }

    /// <summary>
    /// Only errors in the index are located against its text. Those naming another file pass
    /// through unchanged, since their paths would mean nothing in this one.
    /// </summary>
    public static Catalogue Load(ContentLibrary content)
    {
        try
        {
            return LoadLists(content);
        }
        catch (ContentException e) when (e.File == FileName)
        {
            throw e.Located(content.ReadText(FileName));
        }
    }

    /// <summary>
    /// The checks run after the lists are filled. The reward check in particular needs them
    /// complete, because a level may reward an item or another level that comes later.
    /// </summary>
    private static Catalogue LoadLists(ContentLibrary content)
    {
        var index = content.LoadJson<Index>(FileName);
        var catalogue = new Catalogue();
        catalogue.Levels.AddRange(LoadList<Level>(content, "levels", "level", index.levels));
        catalogue.Dolls.AddRange(LoadList<InstantiateObject>(content, "dolls", "doll", index.dolls));
        catalogue.Vehicles.AddRange(LoadList<InstantiateObject>(content, "vehicles", "vehicle", index.vehicles));
        catalogue.Kits.AddRange(LoadList<InstantiateObject>(content, "kits", "kit", index.kits));
        catalogue.Props.AddRange(LoadList<InstantiateObject>(content, "props", "prop", index.props));
        catalogue.Achievements.AddRange(AchievementList.Load(content));
        // Ids must differ within a list, not across lists: a doll 3 and a kit 3 can live side by
        // side, since lookups go by type and id.
        UniqueIds(catalogue.Levels.Select(l => l.levelID), "levels");
        foreach (var (list, field) in new[] { (catalogue.Dolls, "dolls"), (catalogue.Vehicles, "vehicles"), (catalogue.Kits, "kits"), (catalogue.Props, "props") })
            UniqueIds(list.Select(i => i.id), field);
        if (!catalogue.Levels.Exists(l => l.levelID == 0))
            throw new ContentException(FileName, "$.levels", "a level with id 0, which every profile owns from the start");
        if (!catalogue.Dolls.Exists(d => d.id == 0))
            throw new ContentException(FileName, "$.dolls", "a doll with id 0, the default doll");
        catalogue.CheckMissionRewards(content);
        return catalogue;
    }

    /// <summary>
    /// Yields exactly one item per path, in file order, or throws at the first bad entry. UniqueIds
    /// relies on this when it turns a position back into an index of the file.
    /// </summary>
    private static List<T> LoadList<T>(ContentLibrary content, string field, string kind, List<string> paths) where T : class
    {
        var items = new List<T>();
        for (int i = 0; i < paths.Count; i++)
        {
            var at = $"$.{field}[{i}]";
            if (string.IsNullOrWhiteSpace(paths[i])) throw new ContentException(FileName, at, $"the path of a {kind} file");
            string file;
            try
            {
                // A malformed path is reported again under the catalogue's own field, such as
                // $.props[2], keeping the detail of the first error.
                file = content.Normalise(paths[i], ".json");
            }
            catch (ContentException e)
            {
                throw ContentException.Problem(FileName, at, $"\"{paths[i]}\": {e.Detail}");
            }
            // Checked before the reader is called, so that a missing file is blamed on the entry
            // that lists it.
            if (!content.Exists(file))
                throw new ContentException(FileName, at, $"the path of a {kind} file", $"\"{paths[i]}\": there is no {file} in the content folder");
            if (!Kinds.Has(kind))
                throw ContentException.Problem(FileName, at, $"{file}: no reader for {kind} files is built into this game yet");
            items.Add(Kinds.Load<T>(content, kind, file));
        }
        return items;
    }

    /// <summary>
    /// Reports the later of two equal entries: ids 0, 4, 4 in kits fail at $.kits[2].
    /// </summary>
    private static void UniqueIds(IEnumerable<int> ids, string field)
    {
        var seen = new HashSet<int>();
        int i = 0;
        foreach (var id in ids)
        {
            if (!seen.Add(id)) throw new ContentException(FileName, $"$.{field}[{i}]", $"an id not used by an earlier entry of {field}", $"a second id {id}");
            i++;
        }
    }

    /// <summary>A mission's reward must be an item the catalogue has, or the level could never be won.</summary>
    private void CheckMissionRewards(ContentLibrary content)
    {
        foreach (var level in Levels)
        {
            // Levels without a mission, and missions that pay coins, name no catalogue item and
            // have nothing to look up.
            if (level.specialUnlock is not { } m || m.unlockType == Common.SHOP_TYPE.COIN) continue;
            // Each type searches its own list; a type without a list counts as unknown and is
            // refused.
            bool known = m.unlockType switch
            {
                Common.SHOP_TYPE.DOLL => Dolls.Exists(d => d.id == m.unlockSID),
                Common.SHOP_TYPE.VEHICLE => Vehicles.Exists(d => d.id == m.unlockSID),
                Common.SHOP_TYPE.KIT => Kits.Exists(d => d.id == m.unlockSID),
                Common.SHOP_TYPE.PROP => Props.Exists(d => d.id == m.unlockSID),
                Common.SHOP_TYPE.LEVEL => Levels.Exists(l => l.levelID == m.unlockSID),
                _ => false,
            };
            if (!known)
            {
                var file = level.GetComponent<ContentSource>()?.file ?? $"level {level.levelID}";
                // The ids that would have been valid go into the message; with an empty list it
                // says that the catalogue has none of that type yet.
                var ids = IdsOf(m.unlockType).ToList();
                throw new ContentException(file, "$.specialUnlock.unlockSID",
                    ids.Count == 0 ? $"an item of the catalogue (it has no {m.unlockType} yet)" : $"an item of the catalogue ({m.unlockType} ids: {string.Join(", ", ids)})",
                    m.unlockSID.ToString(System.Globalization.CultureInfo.InvariantCulture)).Located(content.ReadText(file));
            }
        }
    }

    /// <summary>
    /// Has to cover the same types as the switch in CheckMissionRewards; a type added only there
    /// would be reported as having no items.
    /// </summary>
    private IEnumerable<int> IdsOf(Common.SHOP_TYPE type) => type switch
    {
        Common.SHOP_TYPE.DOLL => Dolls.Select(d => d.id),
        Common.SHOP_TYPE.VEHICLE => Vehicles.Select(d => d.id),
        Common.SHOP_TYPE.KIT => Kits.Select(d => d.id),
        Common.SHOP_TYPE.PROP => Props.Select(d => d.id),
        Common.SHOP_TYPE.LEVEL => Levels.Select(l => l.levelID),
        _ => Enumerable.Empty<int>(),
    };

    /// <summary>
    /// The arrays are copies, so later changes to the lists do not reach the flow data until this
    /// is called again.
    /// </summary>
    public void ApplyTo(GameFlowData flow)
    {
        flow.levelList = Levels.ToArray();
        flow.dollPoolPrefab = Dolls.ToArray();
        flow.vehiclePoolPrefab = Vehicles.ToArray();
        flow.kitPoolPrefab = Kits.ToArray();
        flow.propPoolPrefab = Props.ToArray();
        flow.achievementPool = Achievements.ToArray();
        // A level already chosen is kept. Otherwise level 0 is used, which LoadLists has made sure
        // exists.
        flow.levelPrefab ??= Levels.Find(l => l.levelID == 0);
    }
}
