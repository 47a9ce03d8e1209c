using System.Numerics;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Engine.Tests.Ui;

/// <summary>A game with one canvas and its input, ticked frame by frame as the window would.</summary>
internal sealed class UiFixture
{
    public GameContext Ctx { get; } = new();
    public Tumbledoll.Engine.Scene.Scene Scene { get; }
    public UiCanvas Canvas { get; }
    public InputState Input { get; }

    public UiFixture(int width = 1280, int height = 720)
    {
        Scene = Ctx.Scenes.CreateEmpty("ui");
        Input = InputState.For(Ctx);
        Ctx.Input.Push(InputEvent.ScreenSize(0, width, height));
        // A look of the tests' own: the engine ships only plain shapes.
        var atlas = SpriteAtlas.For(Ctx);
        atlas.Add(new("panel", SpriteKind.RoundedRect, new(400, 300)) { Fill = new(36, 42, 58, 235), CornerRadius = 28 });
        atlas.Add(new("button", SpriteKind.RoundedRect, new(240, 84)) { Fill = new(255, 122, 48), CornerRadius = 26 });
        atlas.Add(new("bar", SpriteKind.RoundedRect, new(400, 36)) { Fill = new(255, 122, 48), CornerRadius = 18 });
        atlas.Add(new("coin", SpriteKind.Coin, new(56, 56)) { Fill = Tumbledoll.Engine.Rendering.Color.Gold });
        var root = new SceneObject("Canvas");
        Canvas = root.AddComponent<UiCanvas>();
        Scene.Add(root);
        Frame();
    }

    public SceneObject Add(string name, Vector2 position, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        o.SetParent(parent ?? Canvas.SceneObject, keepWorldPose: false);
        o.Transform.LocalPosition = new Vector3(position, 0f);
        return o;
    }

    /// <summary>A button with a sprite of the given size at a canvas position.</summary>
    public Button AddButton(string name, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var o = Add(name, position, parent);
        var s = o.AddComponent<UiSprite>();
        s.spriteName = "button";
        s.size = size;
        return o.AddComponent<Button>();
    }

    /// <summary>One tick whose input is <paramref name="events"/> (their ticks are set to it).</summary>
    public void Frame(params InputEvent[] events)
    {
        long tick = Ctx.Time.TickCount;
        foreach (var e in events) Ctx.Input.Push(e.At(tick));
        Ctx.Tick();
    }

    public void Mouse(Vector2 screen, bool down) => Frame(InputEvent.PointerMove(0, screen), InputEvent.PointerButton(0, down));

    public void Pad(PadButton button)
    {
        Frame(InputEvent.Pad(0, button, true));
        Frame(InputEvent.Pad(0, button, false));
    }

    public void ClickAt(Vector2 screen)
    {
        Mouse(screen, true);
        Mouse(screen, false);
    }
}
