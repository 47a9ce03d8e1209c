using System.Globalization;
using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Host;

/// <summary>
/// The desktop's rewarded video: a modal card over everything. "Watch" plays a short countdown
/// in real time (pause and slow motion do not stretch it); watched to the end, the reward
/// request goes back to the bridge unchanged. "Skip" closes it at any moment and rewards nothing.
/// </summary>
public sealed class SponsorBreak : Component
{
    /// <summary>Draws over every screen of the game.</summary>
    public const int SortOrder = 1000;

    public string request = "";
    public float duration = 3f;
    public Action<string>? watched;

    public Label? lbCountdown;
    public UiSprite? progress;
    public Button? watchButton;
    public Button? skipButton;

    [RuntimeState] private bool playing;
    [RuntimeState] private float played;
    [RuntimeState] private bool closed;

    public bool IsPlaying => playing;
    public bool IsClosed => closed;

    protected override void OnStart() => ShowTime();

    public void Watch()
    {
        if (closed || playing) return;
        playing = true;
        watchButton?.SceneObject.SetActive(false);
        // Alone now, the way out sits in the middle.
        if (skipButton != null)
        {
            var at = skipButton.Transform.LocalPosition;
            skipButton.Transform.LocalPosition = at with { X = 0f };
        }
        ShowTime();
    }

    public void Skip()
    {
        if (closed) return;
        Context.Log.Write("host: sponsor break skipped, no reward");
        Close();
    }

    protected override void OnUpdate()
    {
        if (!playing || closed) return;
        played += Context.Time.UnscaledDeltaTime;
        ShowTime();
        if (played < duration) return;
        Close();
        Context.Log.Write("host: sponsor break watched");
        watched?.Invoke(request);
    }

    private void ShowTime()
    {
        float left = MathF.Max(0f, duration - played);
        if (lbCountdown != null)
            lbCountdown.text = MathF.Ceiling(left).ToString(CultureInfo.InvariantCulture) + " s";
        if (progress != null) progress.FillAmount = duration > 0f ? played / duration : 1f;
    }

    private void Close()
    {
        closed = true;
        playing = false;
        Context.Destroy(SceneObject);
    }

    // ---- the card ------------------------------------------------------------------------------

    private static readonly Color Gold = new(255, 196, 40);

    /// <summary>Opens a break for one reward request on its own canvas above the game.</summary>
    public static SponsorBreak Open(GameContext ctx, string request, float duration, Action<string> watched)
    {
        var root = ctx.Scenes.Persistent.Create("SponsorBreak");
        var canvas = root.AddComponent<UiCanvas>();
        canvas.sortOrder = SortOrder;

        var card = Node(root, "Card", Vector2.Zero);
        var dialog = card.AddComponent<ModalDialog>();
        dialog.spriteName = "panel";
        dialog.size = new Vector2(620f, 400f);
        dialog.anchor = UiAnchor.Center;
        dialog.color = SpriteAtlas.PanelColor;

        Text(card, "Title", "SPONSOR BREAK", new Vector2(0f, -140f), 44f, Gold);
        Text(card, "Message", "Watch to the end for your reward.", new Vector2(0f, -80f), 26f, Color.White);

        var brk = root.AddComponent<SponsorBreak>();
        brk.request = request;
        brk.duration = duration;
        brk.watched = watched;
        brk.lbCountdown = Text(card, "lbCountdown", "", new Vector2(0f, -10f), 60f, Color.White);

        var back = Sprite(card, "ProgressBack", "bar_back", new Vector2(0f, 55f), new Vector2(480f, 30f));
        back.color = Color.White;
        brk.progress = Sprite(card, "Progress", "bar", new Vector2(0f, 55f), new Vector2(470f, 22f));
        brk.progress.fillDirection = FillDirection.Horizontal;

        brk.watchButton = MakeButton(card, "Watch", "WATCH", new Vector2(-130f, 140f), "button", Color.White);
        brk.watchButton.Bind(brk, nameof(Watch));
        brk.skipButton = MakeButton(card, "Skip", "SKIP", new Vector2(130f, 140f), "button_light", new Color(70, 78, 100));
        brk.skipButton.Bind(brk, nameof(Skip));
        canvas.Focused = brk.watchButton;
        return brk;
    }

    private static SceneObject Node(SceneObject parent, string name, Vector2 at)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        return o;
    }

    private static Label Text(SceneObject parent, string name, string text, Vector2 at, float size, Color color)
    {
        var l = Node(parent, name, at).AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.effect = TextEffect.Shadow;
        return l;
    }

    private static UiSprite Sprite(SceneObject parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var s = Node(parent, name, at).AddComponent<UiSprite>();
        s.spriteName = sprite;
        s.size = size;
        return s;
    }

    private static Button MakeButton(SceneObject parent, string name, string caption, Vector2 at, string sprite, Color captionColor)
    {
        var bg = Sprite(parent, name, sprite, at, new Vector2(220f, 84f));
        var button = bg.SceneObject.AddComponent<Button>();
        var label = Text(bg.SceneObject, "Caption", caption, Vector2.Zero, 34f, captionColor);
        if (sprite == "button_light") label.effect = TextEffect.None;
        return button;
    }
}
