using System.Globalization;
using System.Numerics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>One achievement of the achievements panel: description, tier, prize, progress and its button.</summary>
public sealed class AchievementItem : Component
{
    public const string InProgressSprite = "achixam";
    public const string ReadySprite = "achido";
    public const string TakenSprite = "achievement_button";

    public int id;
    public Label? lbDesc;
    public Label? lbButton;
    public Label? lbPrize;
    public UiSprite? sprIcon;
    public Button? buttonCol;
    public SceneObject? prog;
    public UiSprite? achiButton;

    /// <summary>The tier caption ("I", "II", …): tiers of one kind share the icon.</summary>
    public Label? lbTier;

    /// <summary>The panel's controller, so a taken prize shows in the summary at once.</summary>
    public MenuUIController? menuUI;

    [RuntimeState] private GameAchievement? achievement;

    public GameAchievement? Achievement => achievement;

    public void SetItem(GameAchievement a)
    {
        achievement = a;
        id = a.achieID;
        if (lbDesc != null) lbDesc.text = a.detailDesc;
        if (lbPrize != null) lbPrize.text = a.achieReward.ToString(CultureInfo.InvariantCulture);
        if (sprIcon != null)
        {
            sprIcon.spriteName = "achie" + a.achieID.ToString(CultureInfo.InvariantCulture);
            sprIcon.SetNativeSize();
        }
        if (lbTier != null) lbTier.text = Tier(a);
        var flow = GameFlowData.instance;
        switch (a.currentState)
        {
            case GameAchievement.InProgress:
                SetButton(a.currentPlayingAmount.ToString(CultureInfo.InvariantCulture) + "/" + a.achieAmount.ToString(CultureInfo.InvariantCulture), InProgressSprite, false);
                break;
            case GameAchievement.Completed:
                SetButton(flow?.LanguageText("collect") ?? "", ReadySprite, true);
                break;
            case GameAchievement.PrizeTaken:
                SetButton(flow?.LanguageText("completed") ?? "", TakenSprite, false);
                break;
        }
        float share = a.achieAmount > 0 ? Math.Clamp(a.currentPlayingAmount / (float)a.achieAmount, 0f, 1f) : 1f;
        if (prog != null) prog.Transform.LocalScale = new Vector2(share, 1f);
        Transform.LocalScale = Vector2.One;
    }

    /// <summary>The tier in Roman numerals: how many achievements of the same kind come before it, plus one.</summary>
    private static string Tier(GameAchievement a)
    {
        var pool = GameFlowData.instance?.achievementPool ?? Array.Empty<GameAchievement>();
        int tier = 1;
        foreach (var other in pool)
        {
            if (other == a) break;
            if (other.achieID == a.achieID) tier++;
        }
        return tier switch { 1 => "I", 2 => "II", 3 => "III", 4 => "IV", 5 => "V", _ => tier.ToString(CultureInfo.InvariantCulture) };
    }

    private void SetButton(string text, string sprite, bool enabled)
    {
        if (lbButton != null) lbButton.text = text;
        if (achiButton != null) achiButton.spriteName = sprite;
        if (buttonCol != null) buttonCol.interactable = enabled;
    }

    public void TakePrize()
    {
        AdMander.Report("TakePrize");
        // Only this cell's tier pays: its kind's other tiers may still be in progress.
        if (achievement == null || achievement.currentState != GameAchievement.Completed) return;
        achievement.TakeReward();
        SetButton(GameFlowData.instance?.LanguageText("completed") ?? "", TakenSprite, false);
        menuUI?.UpdateAchie();
    }
}
