/*
 * Tests how a profile that cannot be saved is told on screen, comparing the text on the notice
 * board with the text ProfileNotice builds from the store's problem kind. A ProfileGame supplies
 * the store and the flow's language texts, and ticks or runs move the notice on. One test starts
 * on an unsuitable file, another spoils a good file during the run, and a third checks the texts
 * themselves.
 */
using Microsoft.Data.Sqlite;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Tests.Progression;

public sealed class ProfileNoticeTests
{
    /// <summary>
    /// The table has the expected columns but no primary key or unique constraint. Its Coin row of
    /// 320 stays readable while saving is refused.
    /// </summary>
    private static void TableWithoutKey(string path)
    {
        // Pooling is off so that disposing the connection closes the file before the store opens
        // it.
        using var conn = new SqliteConnection($"Data Source={path};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "CREATE TABLE settings (key TEXT, kind TEXT, value); INSERT INTO settings VALUES ('Coin', 'int', 320);";
        cmd.ExecuteNonQuery();
    }

    private static NoticeBoard Board(ProfileGame g) => NoticeBoard.For(g.Context);

    [Fact]
    public void A_profile_that_cannot_be_saved_is_told_on_screen_once_with_the_reason()
    {
        using var g = new ProfileGame(makeFile: TableWithoutKey);
        Assert.Equal(320, g.Profile.Coin); // what the file holds still counts for this run
        g.Context.Tick();
        var why = g.Store.SaveProblem!;
        Assert.Equal(ProfileNotice.Text(why, g.Store.SaveProblemKind, g.Flow), Board(g).Showing);
        Assert.Contains(why, Board(g).Showing);

        // Running one second past the display time lets the notice expire. The scene load and coin
        // write that follow must neither bring it back nor log a second line.
        g.Run(NoticeBoard.ShowSeconds + 1f);
        Assert.Null(Board(g).Showing);
        g.LoadGameplay();
        g.Profile.AddCoin(5);
        g.Run(1f);
        Assert.Null(Board(g).Showing);
        Assert.Single(g.Log, l => l.Contains("cannot save"));
    }

    [Fact]
    public void A_healthy_profile_shows_nothing_until_a_write_to_it_fails()
    {
        using var g = new ProfileGame();
        g.LoadGameplay();
        g.Run(1f);
        Assert.Null(Board(g).Showing);

        // Zeros of the same length replace the file under the open store, so the SQLite header is
        // gone. The next write fails and raises the notice.
        File.WriteAllBytes(g.FilePath, new byte[(int)new FileInfo(g.FilePath).Length]);
        g.Profile.AddCoin(10);
        g.Context.Tick();
        Assert.Equal(StoreProblem.NotADatabase, g.Store.SaveProblemKind);
        Assert.Equal(ProfileNotice.Text("", StoreProblem.NotADatabase, g.Flow), Board(g).Showing);
        Assert.Contains(g.Flow.LanguageText(ProfileNotice.ReasonKey(StoreProblem.NotADatabase)), Board(g).Showing);
    }

    [Fact]
    public void Every_kind_of_reason_but_the_store_s_own_text_has_a_text_in_the_pack()
    {
        using var g = new ProfileGame();
        foreach (var kind in Enum.GetValues<StoreProblem>().Where(k => k != StoreProblem.Other))
            Assert.False(string.IsNullOrWhiteSpace(g.Flow.LanguageText(ProfileNotice.ReasonKey(kind))), kind.ToString());
        // For Other, the store's own words fill the placeholder of the notice format, which is why
        // that kind is left out of the loop above.
        Assert.Equal(ProfileNotice.Text("the table has no key", StoreProblem.Other, g.Flow),
            GameAchievementFormat(g.Flow.LanguageText(ProfileNotice.TextKey), "the table has no key"));
    }

    private static string GameAchievementFormat(string format, string arg) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, arg);
}
