using System.Globalization;
using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// Short notices at the top of the screen, one after the other, over every scene and kept across
/// scene loads: an achievement the moment it completes (its name and prize), a sponsor break that
/// closed with its level. Timed in real seconds so a pause does not hold them up.
/// </summary>
public sealed class NoticeBoard : Component, INotices
{
    /// <summary>Over the game's screens, under the sponsor break.</summary>
    public const int SortOrder = 900;
    public const float ShowSeconds = 3.2f;
    public const float FadeSeconds = 0.25f;
    public const float CardWidth = 400f;
    /// <summary>
    /// The card's top-left corner: over the best-score box for its few seconds, the one place at
    /// the top of the play screen and the tally with no button, title, row or mission panel under
    /// it. The card takes no pointer, so whatever it covers stays clickable.
    /// </summary>
    public const float CardLeft = 16f, CardTop = 10f;
    private const float LineHeight = 32f, CardPadding = 24f;

    public Label? lbText;
    public UiSprite? card;

    [RuntimeState] private readonly Queue<string> waiting = new();
    [RuntimeState] private float shownFor = -1f;
    [RuntimeState] private GameFlowData? flow;

    /// <summary>The text on screen now, or null while none is.</summary>
    public string? Showing => shownFor >= 0f ? lbText?.text : null;

    public int Waiting => waiting.Count;

    /// <summary>The board of a game, made on the kept scene the first time it is asked for.</summary>
    public static NoticeBoard For(GameContext ctx)
    {
        if (ctx.GetService<INotices>() is NoticeBoard b && !b.IsDestroyed) return b;
        var root = ctx.Scenes.Persistent.Create("Notices");
        root.AddComponent<UiCanvas>().sortOrder = SortOrder;
        var cardObj = new SceneObject("Card");
        cardObj.SetParent(root, keepWorldPose: false);
        cardObj.Transform.LocalPosition = new Vector3(CardLeft + CardWidth / 2f, CardTop + 31f, 0);
        var card = cardObj.AddComponent<UiSprite>();
        card.spriteName = "panel";
        card.size = new Vector2(CardWidth, 62);
        card.color = new Color(20, 22, 30, 235);
        card.anchor = UiAnchor.TopLeft;
        var textObj = new SceneObject("Text");
        textObj.SetParent(cardObj, keepWorldPose: false);
        var text = textObj.AddComponent<Label>();
        text.fontSize = 26;
        text.color = new Color(255, 196, 40);
        text.effect = TextEffect.Shadow;
        // Narrow enough to leave the top right to the mission panel beside the tally; long notices wrap.
        text.wrapWidth = CardWidth - 30f;
        var board = root.AddComponent<NoticeBoard>();
        board.card = card;
        board.lbText = text;
        cardObj.SetActive(false);
        ctx.SetService<INotices>(board);
        return board;
    }

    protected override void OnStart()
    {
        flow = GameFlowData.instance;
        if (flow != null) flow.AchievementCompleted += OnAchievement;
    }

    protected override void OnDestroyed()
    {
        if (flow != null) flow.AchievementCompleted -= OnAchievement;
    }

    public void Show(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        waiting.Enqueue(text);
        if (shownFor < 0f) Next();
    }

    /// <summary>"Achievement complete: Score 10000 points (+300 coins)" in the language in force.</summary>
    public static string AchievementText(GameAchievement a, ILanguageText? texts)
    {
        string format = texts?.LanguageText("achievementnotice") ?? "";
        if (format.Length == 0) format = "{0} (+{1})";
        return GameAchievement.Format(format, a.detailDesc, a.achieReward.ToString(CultureInfo.InvariantCulture));
    }

    private void OnAchievement(GameAchievement a) => Show(AchievementText(a, flow));

    private void Next()
    {
        if (waiting.Count == 0)
        {
            shownFor = -1f;
            card?.SceneObject.SetActive(false);
            return;
        }
        if (lbText != null) lbText.text = waiting.Dequeue();
        shownFor = 0f;
        card?.SceneObject.SetActive(true);
        if (card != null && lbText != null)
        {
            float h = CardPadding + LineHeight * Math.Max(1, lbText.Lines.Count);
            card.size = new Vector2(CardWidth, h);
            card.Transform.LocalPosition = new Vector3(CardLeft + CardWidth / 2f, CardTop + h / 2f, 0);
        }
        Fade();
    }

    protected override void OnUpdate()
    {
        if (shownFor < 0f) return;
        shownFor += Context.Time.UnscaledDeltaTime;
        if (shownFor >= ShowSeconds) { Next(); return; }
        Fade();
    }

    private void Fade()
    {
        if (card == null) return;
        float t = Math.Min(shownFor, ShowSeconds - shownFor) / FadeSeconds;
        card.alpha = Math.Clamp(t, 0f, 1f);
    }
}
