using System.Collections;
using System.Globalization;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Flow;

/// <summary>
/// Switches between the menu and the gameplay scene behind a mask that shows the load's
/// progress. One loader lives for the whole program run; copies in later scenes remove themselves.
/// </summary>
public sealed class LoadUIAsync : Component
{
    public const string MenuScene = "menu";
    public const string GameplayScene = "gameplay";

    /// <summary>Game time crawls while a scene loads; the new scene sets its own pace.</summary>
    public const float LoadingTimeScale = 0.1f;

    public static LoadUIAsync? instance => GameContext.Current?.GetSingleton<LoadUIAsync>();

    public Label? lbProgress;
    public SceneObject? mask;

    /// <summary>Real seconds the mask takes to fade once the new scene is in: a scene built in a frame or two would otherwise only flicker.</summary>
    public float fadeSeconds = 0.3f;

    [RuntimeState] private RoutineHandle? loading;

    public bool IsLoading => loading is { IsRunning: true };

    protected override void OnCreate()
    {
        if (!RegisterSingleton<LoadUIAsync>()) return;
        Context.KeepAcrossLoads(SceneObject);
        mask?.SetActive(false);
    }

    public void LoadMenu() => Load(MenuScene);

    public void LoadGameplay() => Load(GameplayScene);

    private void Load(string sceneName)
    {
        // A second request while one scene loads would build two scenes at once; the first one wins.
        if (IsLoading) return;
        loading = StartRoutine(LoadYourAsyncScene(sceneName));
    }

    private IEnumerator LoadYourAsyncScene(string sceneName)
    {
        mask?.SetActive(true);
        var op = Context.Scenes.LoadAsync(sceneName);
        Context.Time.TimeScale = LoadingTimeScale;
        while (true)
        {
            if (op.IsDone)
            {
                if (lbProgress != null) lbProgress.text = ProgressText(1f);
                var cover = mask?.GetComponentInChildren<Widget>();
                // The mask still takes every click while it fades: nothing reaches the new scene half-shown.
                for (float t = 0f; cover != null && t < fadeSeconds; t += Context.Time.UnscaledDeltaTime)
                {
                    cover.alpha = 1f - t / fadeSeconds;
                    yield return WaitFrame.Instance;
                }
                if (cover != null) cover.alpha = 1f;
                mask?.SetActive(false);
                yield break;
            }
            if (lbProgress != null) lbProgress.text = ProgressText(op.Progress);
            yield return WaitFrame.Instance;
        }
    }

    /// <summary>The share loaded as a percentage with two decimals, the integer part left out when it is 0 (".00%", "90.00%").</summary>
    public static string ProgressText(float progress, CultureInfo? culture = null)
        => (progress * 100f).ToString(".00", culture ?? CultureInfo.CurrentCulture) + "%";
}
