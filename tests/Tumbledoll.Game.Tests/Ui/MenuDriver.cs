using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Tests.Ui;

/// <summary>
/// The real menu scene under the headless host, driven as a player would: buttons are found by
/// name among those shown and clicked with the mouse through their canvas; the calendar is a test clock.
/// </summary>
public sealed class MenuDriver : IDisposable
{
    private static readonly Lazy<GameSetup> Shared = new(() => GameSetup.FromContentRoot(null, _ => { }));

    public const float Frame = Tumbledoll.Engine.Timing.GameTime.TickSeconds;

    private readonly SettingsStore store;
    private readonly bool ownsStore;

    public MenuDriver(string language = "en-US", DateTime? today = null, SettingsStore? profile = null, Action<MenuDriver>? beforeMenu = null)
    {
        Today = today ?? new DateTime(2026, 3, 14, 10, 0, 0);
        ownsStore = profile == null;
        store = profile ?? SettingsStore.OpenInMemory(_ => { });
        var setup = new GameSetup(Shared.Value.Content, Shared.Value.Catalogue, Log.Add) { Language = language };
        Context = new GameContext(1, Log.Add);
        Context.SetService(store);
        Context.SetService(new LocalClock(() => Today));
        setup.Populate(Context);
        beforeMenu?.Invoke(this);
        using (Context.Enter()) Context.Scenes.Load(MenuScene.Name);
        Context.Tick();
        Context.Tick();
    }

    public DateTime Today { get; set; }
    public List<string> Log { get; } = new();
    public GameContext Context { get; }
    public MenuUIController Menu => Context.FindObjectOfType<MenuUIController>()!;
    public MenuShopUI Shop => Context.FindObjectOfType<MenuShopUI>()!;
    public ShopCoinUI Coins => ShopCoinUI.instance!;
    public PlayerPersistentData Profile => PlayerPersistentData.instance!;
    public GameFlowData Flow => GameFlowData.instance!;

    public GameContext.Scope Enter() => Context.Enter();

    public void Steps(int frames) => Context.Run(frames);

    /// <summary>One tick whose input is <paramref name="events"/>, as the window sends them.</summary>
    public void Input(params InputEvent[] events)
    {
        long tick = Context.Time.TickCount;
        foreach (var e in events) Context.Input.Push(e.At(tick));
        Context.Tick();
    }

    public void Key(KeyCode key)
    {
        Input(InputEvent.Key(0, key, true));
        Input(InputEvent.Key(0, key, false));
    }

    public void Pad(PadButton button)
    {
        Input(InputEvent.Pad(0, button, true));
        Input(InputEvent.Pad(0, button, false));
    }

    /// <summary>The one shown button of that name (several shown is a fault of the scene).</summary>
    public Button Find(string name)
    {
        using var _ = Enter();
        var shown = Context.FindObjectsOfType<Button>().Where(b => b.SceneObject.Name == name && b.IsActiveAndEnabled).ToList();
        if (shown.Count != 1) throw new InvalidOperationException($"{shown.Count} shown buttons are named \"{name}\".");
        return shown[0];
    }

    public bool Shows(string name)
    {
        using var _ = Enter();
        return Context.FindObjectsOfType<Button>().Any(b => b.SceneObject.Name == name && b.IsActiveAndEnabled);
    }

    /// <summary>Presses and releases the mouse over the button's middle; it must be the button on top there.</summary>
    public void Click(string name) => Click(Find(name));

    public void Click(Button button)
    {
        // Lay the screens out as they stand now (a click may have just closed a dialog).
        var input = InputState.For(Context);
        using (Enter())
            foreach (var c in UiCanvas.Active(Context)) c.Layout(input.ScreenWidth, input.ScreenHeight);
        var canvas = button.GetComponentInParent<UiCanvas>()!;
        var item = button.SceneObject.GetComponent<Widget>()!.Placement
            ?? throw new InvalidOperationException($"\"{button.SceneObject.Name}\" is not laid out.");
        var at = item.Bounds.Center;
        var screen = canvas.CanvasToScreen(at);
        var top = TopCanvasButton(screen);
        if (top != button)
            throw new InvalidOperationException($"\"{button.SceneObject.Name}\" is covered by {(top == null ? "nothing clickable" : "\"" + top.SceneObject.Name + "\"")} at {screen}.");
        Input(InputEvent.PointerMove(0, screen), InputEvent.PointerButton(0, true));
        Input(InputEvent.PointerButton(0, false));
    }

    /// <summary>The button the pointer would press at a screen point, over every canvas.</summary>
    private Button? TopCanvasButton(Vector2 screen)
    {
        using var _ = Enter();
        foreach (var c in UiCanvas.Active(Context).Reverse())
        {
            if (!c.TakesPointer(screen)) continue;
            return c.ButtonAt(c.ScreenToCanvas(screen));
        }
        return null;
    }

    /// <summary>Frames until no scene is loading.</summary>
    public void UntilLoaded(int limit = 600)
    {
        for (int i = 0; i < limit; i++)
        {
            if (Context.Scenes.Pending == null && LoadUIAsync.instance is { IsLoading: false }) return;
            Context.Tick();
        }
        throw new TimeoutException("The scene did not finish loading.");
    }

    public void Dispose()
    {
        if (ownsStore) store.Dispose();
    }
}
