using System.Globalization;
using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Host;

/// <summary>
/// The desktop's rewarded video: a modal card over everything. "Watch" plays a short countdown
/// in real time (pause and slow motion do not stretch it); watched to the end, the reward
/// request goes back to the bridge unchanged. "Skip" closes it at any moment and rewards nothing.
/// The break belongs to the screen that asked for it: when that scene goes (another level opened
/// during the countdown) the break closes with it, rewards nothing and says so on screen, since
/// the reward's receiver has gone too.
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
    public string secondsFormat = "{0} s";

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
            lbCountdown.text = GameAchievement.Format(secondsFormat, MathF.Ceiling(left).ToString(CultureInfo.InvariantCulture));
        if (progress != null) progress.FillAmount = duration > 0f ? played / duration : 1f;
    }

    private void Close()
    {
        closed = true;
        playing = false;
        Context.Destroy(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (closed) return;
        closed = true;
        Context.Log.Write("host: sponsor break closed with its screen before it ended, no reward");
        Context.Live<INotices>()?.Show(Text(Context, "sponsorclosed", "The sponsor break closed with its level: no reward"));
    }

    /// <summary>The text of the language in force, or the English one when there is no pack or key.</summary>
    private static string Text(GameContext ctx, string key, string english)
    {
        string t = ctx.Live<ILanguageText>()?.LanguageText(key) ?? "";
        return t.Length > 0 ? t : english;
    }

    // ---- the card ------------------------------------------------------------------------------

    private static readonly Color Gold = new(255, 196, 40);

    /// <summary>Opens a break for one reward request on its own canvas above the game.</summary>
    public static SponsorBreak Open(GameContext ctx, string request, float duration, Action<string> watched)
    {
        var root = (ctx.Scenes.Active ?? ctx.Scenes.Persistent).Create("SponsorBreak");
        var canvas = root.AddComponent<UiCanvas>();
        canvas.sortOrder = SortOrder;

        var card = Node(root, "Card", Vector2.Zero);
        var dialog = card.AddComponent<ModalDialog>();
        // Opaque: the tally must not show through the card.
        dialog.spriteName = "panel_solid";
        dialog.size = new Vector2(620f, 400f);
        dialog.anchor = UiAnchor.Center;
        dialog.color = Color.White;

        Fit(ctx, Text(card, "Title", Text(ctx, "sponsortitle", "SPONSOR BREAK"), new Vector2(0f, -140f), 44f, Gold), 560f);
        Fit(ctx, Text(card, "Message", Text(ctx, "sponsormessage", "Watch to the end for your reward."), new Vector2(0f, -80f), 26f, Color.White), 560f);

        var brk = root.AddComponent<SponsorBreak>();
        brk.request = request;
        brk.duration = duration;
        brk.watched = watched;
        brk.secondsFormat = Text(ctx, "sponsorseconds", "{0} s");
        brk.lbCountdown = Text(card, "lbCountdown", "", new Vector2(0f, -10f), 60f, Color.White);

        var back = Sprite(card, "ProgressBack", "bar_back", new Vector2(0f, 55f), new Vector2(480f, 30f));
        back.color = Color.White;
        brk.progress = Sprite(card, "Progress", "bar", new Vector2(0f, 55f), new Vector2(470f, 22f));
        brk.progress.fillDirection = FillDirection.Horizontal;

        brk.watchButton = MakeButton(ctx, card, "Watch", Text(ctx, "sponsorwatch", "WATCH"), new Vector2(-130f, 140f), "button", Color.White);
        brk.watchButton.Bind(brk, nameof(Watch));
        brk.skipButton = MakeButton(ctx, card, "Skip", Text(ctx, "sponsorskip", "SKIP"), new Vector2(130f, 140f), "button_light", new Color(70, 78, 100));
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

    /// <summary>Shrinks the label's text to stay inside <paramref name="maxWidth"/> (longer languages).</summary>
    private static Label Fit(GameContext ctx, Label label, float maxWidth)
    {
        var measurer = ctx.GetService<ITextMeasurer>() ?? new ApproxTextMeasurer();
        float width = measurer.MeasureWidth(label.text, label.fontSize);
        if (width > maxWidth) label.fontSize *= maxWidth / width;
        return label;
    }

    private static UiSprite Sprite(SceneObject parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var s = Node(parent, name, at).AddComponent<UiSprite>();
        s.spriteName = sprite;
        s.size = size;
        return s;
    }

    private static Button MakeButton(GameContext ctx, SceneObject parent, string name, string caption, Vector2 at, string sprite, Color captionColor)
    {
        var bg = Sprite(parent, name, sprite, at, new Vector2(220f, 84f));
        var button = bg.SceneObject.AddComponent<Button>();
        var label = Fit(ctx, Text(bg.SceneObject, "Caption", caption, Vector2.Zero, 34f, captionColor), 196f);
        if (sprite == "button_light") label.effect = TextEffect.None;
        return button;
    }
}
