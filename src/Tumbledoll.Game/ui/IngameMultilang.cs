using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Ui;

/// <summary>Puts the language pack's texts on the gameplay scene's fixed labels, once per scene load.</summary>
public sealed class IngameMultilang : Component
{
    /// <summary>The two score captions read the same in every language.</summary>
    public const string ScoreCaption = "当前得分：";
    public const string BestCaption = "最高得分：";

    public Label? lbScore, lbBest, lbDismount, lbReady, lbReset, lbClearProp, lbPause, lbToMenu, lbResume,
        lbeject, lbusekit, lbComplete, lbcoins, lbdamage, lbair, lbflip, lbbone, lbvehicle, lbdis,
        lbagain, lbtolevel, lbx2, lbYes, lbNo, lbDoll, lbVehicle, lbProps, lbKit, lbPose;

    /// <summary>The best-score badge of the tally; not one of the fixed labels of the pack format, but text all the same.</summary>
    public Label? lbNewBest;

    /// <summary>The pause panel's restart and levels buttons, which read the same keys as their tally and bar twins.</summary>
    public Label? lbPauseReset, lbPauseToLevels;

    /// <summary>The first runs' launch hint and the countdown's hint after a tapped launch.</summary>
    public Label? lbHoldHint, lbTapHint;

    /// <summary>The pause panel's pointer to the F1 key list.</summary>
    public Label? lbHelpHint;

    public void ChangeLanguage(JsonText pack)
    {
        Set(lbScore, ScoreCaption);
        Set(lbBest, BestCaption);
        Set(lbDismount, pack.GetText("dismount"));
        Set(lbReady, pack.GetText("ready"));
        Set(lbReset, pack.GetText("reset"));
        Set(lbClearProp, pack.GetText("clearprop"));
        Set(lbPause, pack.GetText("pause"));
        Set(lbToMenu, pack.GetText("tomenu"));
        Set(lbResume, pack.GetText("resume"));
        Set(lbeject, pack.GetText("eject"));
        Set(lbusekit, pack.GetText("usekit"));
        Set(lbComplete, pack.GetText("dismountcomplete"));
        Set(lbcoins, pack.GetText("coinearned"));
        Set(lbdamage, pack.GetText("damagescore"));
        Set(lbair, pack.GetText("airtimescore"));
        Set(lbflip, pack.GetText("flipscore"));
        Set(lbbone, pack.GetText("bonebreakingscore"));
        Set(lbvehicle, pack.GetText("vehiclebreakingscore"));
        Set(lbdis, pack.GetText("dismemberscore"));
        Set(lbagain, pack.GetText("again"));
        Set(lbtolevel, pack.GetText("tolevels"));
        Set(lbx2, pack.GetText("xcoin"));
        Set(lbYes, pack.GetText("yes"));
        Set(lbNo, pack.GetText("no"));
        Set(lbDoll, pack.GetText("doll"));
        Set(lbVehicle, pack.GetText("vehicle"));
        Set(lbProps, pack.GetText("prop"));
        Set(lbKit, pack.GetText("kit"));
        Set(lbPose, pack.GetText("nextpose"));
        Set(lbNewBest, pack.GetText("newbest"));
        Set(lbPauseReset, pack.GetText("reset"));
        Set(lbPauseToLevels, pack.GetText("tolevels"));
        Set(lbHoldHint, pack.GetText("holdtolaunch"));
        Set(lbTapHint, pack.GetText("holdforpower"));
        Set(lbHelpHint, pack.GetText("helphint"));
    }

    // The chooser's labels come with the chooser; until then their fields stay empty.
    private static void Set(Label? label, string text)
    {
        if (label != null) label.text = text;
    }
}
