/*
 * Checks how the game's own components react to answers from the platform host: which store
 * buttons show, when the age notice opens, whether the mail label stays visible, and what a tap on
 * the more-games button asks for. Each of these tests builds a ProfileGame, attaches the component
 * under test to a small hand-made menu, then lets a short run deliver the host's answers or calls
 * the bridge callbacks directly. The last test needs no game, because it only turns a store
 * address and a package into a page address.
 */
using Corvel.Services;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Tests.Progression;

namespace Tumbledoll.Game.Tests.Host;

public sealed class PlatformTests
{
    /// <summary>
    /// Wires every button to its own named child, so that a test can read the visible set back as
    /// names. The notice panel starts closed, which means a later open panel was opened by the
    /// component itself.
    /// </summary>
    private static PlatformButtons Buttons(ProfileGame g)
    {
        var root = g.Context.Scenes.Persistent.Create("Menu");
        SceneObject Child(string name)
        {
            var o = new SceneObject(name);
            o.SetParent(root, keepWorldPose: false);
            return o;
        }
        var pb = root.AddComponent<PlatformButtons>();
        pb.More = Child("More");
        pb.CCTS = Child("CCTS");
        pb.PA = Child("PA");
        pb.AgeImage_hw = Child("AgeImage_hw");
        pb.CC = Child("CC");
        pb.ADButton = new[] { Child("Ad1"), Child("Ad2") };
        pb.ADButton_hw = new[] { Child("AdHw") };
        pb.agePanel = Child("AgePanel");
        pb.agePanel.SetActive(false);
        pb.ageText = pb.agePanel.AddComponent<Label>();
        g.Run(0.05f); // the desktop host answers the start's questions
        return pb;
    }

    /// <summary>
    /// Lists the active objects in a fixed order, fields first and then the two arrays, so one
    /// string comparison covers both what is shown and what is hidden.
    /// </summary>
    private static string Shown(PlatformButtons pb)
        => string.Join(" ", new[] { pb.More, pb.CCTS, pb.PA, pb.AgeImage_hw, pb.CC }.Concat(pb.ADButton).Concat(pb.ADButton_hw)
            .Where(o => o!.ActiveSelf).Select(o => o!.Name));

    /// <summary>
    /// Platform names are matched with their case: "oppo" brings up its own set, while "Oppo" ends
    /// with the same two buttons as the desktop.
    /// </summary>
    [Theory]
    [InlineData("desktop", "Ad1 Ad2")]
    [InlineData("oppo", "More CCTS PA Ad1 Ad2")]
    [InlineData("vivo", "CCTS PA Ad1 Ad2")]
    [InlineData("huawei", "AgeImage_hw CC AdHw")]
    [InlineData("Oppo", "Ad1 Ad2")]
    public void Each_store_platform_shows_its_own_buttons(string platform, string shown)
    {
        using var g = new ProfileGame();
        var pb = Buttons(g);
        Assert.Equal("Ad1 Ad2", Shown(pb)); // the desktop's answer arrived first
        g.Bridge.PlatformChangeCallBack(platform);
        Assert.Equal(shown, Shown(pb));
        Assert.Equal(platform == "huawei", pb.agePanel!.ActiveSelf);
    }

    [Fact]
    public void The_age_notice_opens_by_itself_once_and_keeps_the_first_text()
    {
        using var g = new ProfileGame();
        var pb = Buttons(g);
        g.Bridge.PlatformChangeCallBack("huawei");
        Assert.True(pb.agePanel!.ActiveSelf);
        // Closing the panel by hand stands for the player dismissing it; the second identical
        // answer must then leave it closed.
        pb.agePanel.SetActive(false);
        g.Bridge.PlatformChangeCallBack("huawei");
        Assert.False(pb.agePanel.ActiveSelf);

        g.Bridge.AgeTextCallBack("Ages 12 and up");
        g.Bridge.AgeTextCallBack("Ages 3 and up");
        Assert.Equal("Ages 12 and up", pb.ageText!.text);
    }

    [Theory]
    [InlineData("", false, "")]
    [InlineData("@tumbledoll.example", true, "客服邮箱：support@tumbledoll.example")]
    public void The_mail_label_hides_on_minus_one_and_otherwise_shows_the_address(string domain, bool shown, string text)
    {
        using var g = new ProfileGame(store => store.SetString(HostSettings.MailDomainKey, domain));
        var o = g.Context.Scenes.Persistent.Create("Email");
        o.AddComponent<UiSprite>();
        var button = o.AddComponent<Button>();
        var label = new SceneObject("Address");
        label.SetParent(o, keepWorldPose: false);
        var lb = label.AddComponent<Label>();
        var email = o.AddComponent<EmailManager>();
        g.Run(0.05f);
        // The manager finds the label on the child object by itself, since the test never assigns
        // it.
        Assert.Same(lb, email.EmailNum);
        Assert.False(button.Enabled);
        Assert.Equal(shown, o.ActiveSelf);
        Assert.Equal(text, lb.text);
        // Hiding is counted as exactly one event, and the shown case must record none.
        Assert.Equal(shown ? 0 : 1, g.Count("Email隐藏"));
    }

    [Fact]
    public void A_shown_more_games_button_asks_the_host_when_clicked()
    {
        using var g = new ProfileGame();
        var o = g.Context.Scenes.Persistent.Create("MoreGames");
        o.AddComponent<UiSprite>();
        var button = o.AddComponent<Button>();
        var more = o.AddComponent<MoreGameManager>();
        more.TestValue = "1";
        // Checked before the tap, while no host answer has yet had a run in which to arrive.
        Assert.True(more.FirstEnable);
        button.Tap();
        // One tap must be counted once by the game and once by the host, so a doubled handler
        // would fail here.
        Assert.Equal(1, g.Count("MoreGames"));
        Assert.Equal(1, g.Count("host: MoreGame"));
        g.Run(0.05f); // the desktop has no more games: it hides the button
        Assert.False(o.ActiveSelf);
    }

    /// <summary>
    /// A trailing slash on the store address does not double up, and the package is escaped, so "a
    /// b" becomes "a%20b". An ftp address yields no page at all.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com", "com.tumbledoll.game", "https://play.example.com/store/apps/details?id=com.tumbledoll.game")]
    [InlineData("http://store.example/", "a b", "http://store.example/store/apps/details?id=a%20b")]
    [InlineData("ftp://store.example", "x", null)]
    [InlineData("", "x", null)]
    public void The_rating_page_is_the_store_address_with_the_package_as_id(string store, string package, string? page)
        => Assert.Equal(page, SocialController.StorePage(store, package)?.AbsoluteUri);
}
