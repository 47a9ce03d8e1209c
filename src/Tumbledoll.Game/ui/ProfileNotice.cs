using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// Tells the player once, on the notice board, that progress is not being saved and why: the
/// profile file could not be written when the game opened it, or a write to it failed later.
/// </summary>
public sealed class ProfileNotice : Component
{
    public const string TextKey = "profilenotsaved";
    public const string FallbackText = "Progress is not being saved: {0}.";

    [RuntimeState] public bool shown;

    /// <summary>The watcher of a game, on the kept scene.</summary>
    public static ProfileNotice Create(GameContext ctx)
        => ctx.Scenes.Persistent.Create("ProfileNotice").AddComponent<ProfileNotice>();

    /// <summary>The notice's text in the language in force.</summary>
    public static string Text(string why, ILanguageText? texts)
    {
        var format = texts?.LanguageText(TextKey);
        return GameAchievement.Format(string.IsNullOrEmpty(format) ? FallbackText : format, why);
    }

    protected override void OnUpdate()
    {
        if (shown || Context.GetService<IProfileStore>()?.NotSavingBecause is not { } why) return;
        shown = true;
        Context.GetService<INotices>()?.Show(Text(why, GameFlowData.instance));
    }
}
