using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Storage;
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
    /// <summary>Each kind of reason has its text under this prefix and the kind's name in lower case.</summary>
    public const string ReasonKeyPrefix = "profileproblem_";
    public const string FallbackText = "Progress is not being saved: {0}.";

    [RuntimeState] public bool shown;

    /// <summary>The watcher of a game, on the kept scene.</summary>
    public static ProfileNotice Create(GameContext ctx)
        => ctx.Scenes.Persistent.Create("ProfileNotice").AddComponent<ProfileNotice>();

    /// <summary>The notice's text in the language in force; a reason without a text of its own is shown as the store gave it.</summary>
    public static string Text(string why, StoreProblem? kind, ILanguageText? texts)
    {
        var format = texts?.LanguageText(TextKey);
        var reason = kind is { } k and not StoreProblem.Other ? texts?.LanguageText(ReasonKey(k)) : null;
        return GameAchievement.Format(string.IsNullOrEmpty(format) ? FallbackText : format, string.IsNullOrEmpty(reason) ? why : reason);
    }

    public static string ReasonKey(StoreProblem kind) => ReasonKeyPrefix + kind.ToString().ToLowerInvariant();

    protected override void OnUpdate()
    {
        var store = Context.GetService<IProfileStore>();
        if (shown || store?.NotSavingBecause is not { } why) return;
        shown = true;
        Context.GetService<INotices>()?.Show(Text(why, store.NotSavingKind, GameFlowData.instance));
    }
}
