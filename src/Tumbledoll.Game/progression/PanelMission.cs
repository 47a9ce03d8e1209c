using System.Globalization;
using System.Numerics;
using System.Text;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Progression;

/// <summary>
/// The small panel that slides in with the level's unlock mission, its reward and the progress,
/// and slides out again a moment after it has arrived.
/// </summary>
public sealed class PanelMission : Component
{
    /// <summary>Game seconds the panel stays in before it slides out.</summary>
    public const float StayTime = 2.5f;

    public static readonly Color DoneColor = new(50, 187, 143, 255);
    public static readonly Color OpenColor = new(50, 50, 50, 255);

    public TweenPosition? tweener;
    public Label? lbDesc;
    public Label? lbReward;
    public SceneObject? tickicon;

    protected override void OnStart()
    {
        if (tweener != null) tweener.onFinished += SlideFinished;
    }

    protected override void OnDestroyed()
    {
        if (tweener != null) tweener.onFinished -= SlideFinished;
    }

    // Only the end of the slide-in schedules the slide-out.
    private void SlideFinished(Tween t)
    {
        if (t.IsForward) TweenBack();
    }

    public void ShowMission(UnlockMission um) => ShowMission(um, besideTally: false);

    /// <summary>
    /// Slides the mission in: at the top left over the play screen, or, beside the tally, at the top
    /// right, where it covers none of the tally's rows or title.
    /// </summary>
    public void ShowMission(UnlockMission um, bool besideTally)
    {
        Place(besideTally);
        var flow = IItemCatalogue.Current;
        if (lbDesc != null) lbDesc.text = um.ToString();
        if (lbReward != null) lbReward.text = RewardText(um, flow);
        bool done = um.doneMission;
        if (lbReward != null) lbReward.color = done ? DoneColor : OpenColor;
        tickicon?.SetActive(done);
        CancelInvoke();
        tweener?.PlayForward();
    }

    /// <summary>"rewardtext" and ": ", then the reward's name in the language in force (or its coin amount).</summary>
    public static string RewardText(UnlockMission um, IItemCatalogue? flow)
    {
        var text = new StringBuilder(flow?.LanguageText("rewardtext") ?? "").Append(": ");
        Func<string, string> lang = k => flow?.LanguageText(k) ?? "";
        switch (um.unlockType)
        {
            case SHOP_TYPE.DOLL or SHOP_TYPE.VEHICLE or SHOP_TYPE.KIT or SHOP_TYPE.PROP:
                foreach (var item in flow?.Pool(um.unlockType) ?? Array.Empty<InstantiateObject>())
                    if (item.id == um.unlockSID) text.Append(LocalText.ItemName(lang, um.unlockType, item.id, item.itemName));
                break;
            case SHOP_TYPE.LEVEL:
                foreach (var name in flow?.LevelNames(um.unlockSID) ?? Array.Empty<string>())
                    text.Append(LocalText.ItemName(lang, SHOP_TYPE.LEVEL, um.unlockSID, name));
                break;
            default:
                text.Append(um.unlockSID.ToString(CultureInfo.InvariantCulture)).Append(' ')
                    .Append(flow?.LanguageText("coinamount") ?? "");
                break;
        }
        return text.ToString();
    }

    public void TweenBack()
    {
        CancelInvoke();
        Invoke(nameof(realTween), StayTime);
    }

    public void realTween() => tweener?.PlayBackward();

    /// <summary>
    /// Slides out now rather than after its stay: a doll launched inside the stay flies right where
    /// the panel rests, under the score. Nothing happens when the panel is already away.
    /// </summary>
    public void LeaveNow()
    {
        if (tweener == null || !tweener.IsForward || (!tweener.IsPlaying && tweener.Factor <= 0f)) return;
        CancelInvoke();
        tweener.PlayBackward();
    }

    // ---- the widgets -------------------------------------------------------------------------

    public static readonly Vector2 PanelSize = new(470f, 132f);
    /// <summary>
    /// Where the panel rests over the play screen, from the top centre: just under the score box,
    /// a little right of centre so the notices at the top left and the buttons down the left edge
    /// stay clear; it drops in from above.
    /// </summary>
    public static readonly Vector2 ShownAt = new(20f, 120f + PanelSize.Y / 2f);
    public static readonly Vector2 HiddenAt = new(20f, -PanelSize.Y / 2f - 20f);
    /// <summary>
    /// Beside the tally it is a little smaller and rests at the top right, under the coin balance and
    /// over the tally's empty top corner, from the top-right corner of the screen.
    /// </summary>
    public const float TallyScale = 0.85f;
    public static readonly Vector2 TallyShownAt = new(-PanelSize.X * TallyScale / 2f - 24f, 92f + PanelSize.Y * TallyScale / 2f);
    public static readonly Vector2 TallyHiddenAt = new(PanelSize.X * TallyScale / 2f + 40f, TallyShownAt.Y);

    private void Place(bool besideTally)
    {
        var back = GetComponent<Panel>();
        if (back != null) back.anchor = besideTally ? UiAnchor.TopRight : UiAnchor.Top;
        float scale = besideTally ? TallyScale : 1f;
        Transform.LocalScale = new Vector2(scale, scale);
        if (tweener is TweenPosition slide)
        {
            slide.from = besideTally ? TallyHiddenAt : HiddenAt;
            slide.to = besideTally ? TallyShownAt : ShownAt;
        }
    }

    /// <summary>Adds the panel to a HUD canvas, parked above the top edge; returns its component.</summary>
    public static PanelMission Build(SceneObject parentCanvas)
    {
        var root = new SceneObject("PanelMission");
        root.SetParent(parentCanvas, keepWorldPose: false);
        root.Transform.LocalPosition = new Vector3(HiddenAt, 0f);
        var back = root.AddComponent<Panel>();
        back.spriteName = "button_light";
        back.size = PanelSize;
        back.anchor = UiAnchor.Top;
        back.color = Color.White;

        var slide = root.AddComponent<TweenPosition>();
        slide.from = HiddenAt;
        slide.to = ShownAt;
        slide.duration = 0.45f;
        slide.easing = Ease.BackOut;

        var panel = root.AddComponent<PanelMission>();
        panel.tweener = slide;
        panel.lbDesc = Text(root, "lbDesc", new Vector2(-PanelSize.X / 2f + 24f, -20f), 24f, PanelSize.X - 100f);
        panel.lbReward = Text(root, "lbReward", new Vector2(-PanelSize.X / 2f + 24f, 38f), 24f, PanelSize.X - 100f);
        panel.lbReward.color = OpenColor;

        var tick = new SceneObject("tickicon");
        tick.SetParent(root, keepWorldPose: false);
        tick.Transform.LocalPosition = new Vector3(PanelSize.X / 2f - 44f, 0f, 0f);
        var icon = tick.AddComponent<UiSprite>();
        icon.spriteName = "tick";
        icon.size = new Vector2(56f, 56f);
        tick.SetActive(false);
        panel.tickicon = tick;
        return panel;
    }

    private static Label Text(SceneObject parent, string name, Vector2 at, float size, float wrap)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        var l = o.AddComponent<Label>();
        l.fontSize = size;
        l.alignment = TextAlign.Left;
        l.verticalAlignment = TextVAlign.Middle;
        l.wrapWidth = wrap;
        l.color = OpenColor;
        return l;
    }
}
