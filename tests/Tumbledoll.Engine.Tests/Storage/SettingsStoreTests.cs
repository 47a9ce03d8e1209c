/*
 * Exercises SettingsStore, which keeps whole numbers and texts under string keys in an SQLite
 * file. A test opens a store on a path in its own temporary folder, and the store's log lines are
 * collected in a list, so a test can also demand silence or exactly one report. Several tests
 * prepare or damage the file behind the store's back, then expect a store in memory that still
 * works, while the file keeps its bytes. Others open two stores on one file, in turn or on
 * separate threads, and check that no write is lost.
 */
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Storage;

namespace Tumbledoll.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for every test, so the folder and the
    /// list of lines below belong to a single test.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tumbledoll-store-").FullName;
    private readonly List<string> lines = new();

    /// <summary>
    /// Runs after the test method has ended, when its using declarations have already closed the
    /// stores that had files open in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Gives a new log at each use, but they all write into the same list, so stores opened one
    /// after another report to one place.
    /// </summary>
    private GameLog Log => new(lines.Add);

    private string FilePath(string name = "profile.db") => Path.Combine(dir, name);

    [Fact]
    public void Values_survive_closing_and_reopening_and_absent_keys_read_as_the_default()
    {
        var path = FilePath();
        using (var store = SettingsStore.Open(path, Log))
        {
            Assert.False(store.IsFallback);
            Assert.Equal(7, store.GetInt("Coin", 7));
            Assert.Equal(" 0:0", store.GetString("BestScore", " 0:0"));
            Assert.False(store.HasKey("Coin"));
            Assert.True(store.SetInt("Coin", 1250));
            // Overwrites 1250 under the same key, so the reopened store must give -3.
            Assert.True(store.SetInt("Coin", -3));
            Assert.True(store.SetString("ShopItemOwned", "LEVEL0-DOLL0-KIT2"));
            Assert.True(store.SetString("Empty", ""));
        }
        // Opens the file a second time so that the values have to come from disk and not from the
        // first store's memory.
        using (var store = SettingsStore.Open(path, Log))
        {
            Assert.Equal(-3, store.GetInt("Coin", 0));
            Assert.Equal("LEVEL0-DOLL0-KIT2", store.GetString("ShopItemOwned", "x"));
            Assert.Equal("", store.GetString("Empty", "x"));
            Assert.True(store.HasKey("Coin"));
            // Keys are told apart by case.
            Assert.False(store.HasKey("coin"));
        }
        // Absent keys and ordinary use are not problems, so nothing may be logged.
        Assert.Empty(lines);
    }

    [Fact]
    public void A_key_holds_its_last_write_and_reading_the_other_kind_gives_the_default()
    {
        // A key has one value of one kind. Writing a text replaces the number, and the text "12"
        // is not parsed when a number is asked for: the caller gets its default, -1.
        using var store = SettingsStore.Open(FilePath(), Log);
        store.SetInt("k", 5);
        Assert.Equal("d", store.GetString("k", "d"));
        store.SetString("k", "12");
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("12", store.GetString("k", "d"));
    }

    [Fact]
    public void Deleting_one_key_or_all_keys_brings_the_defaults_back()
    {
        using var store = SettingsStore.Open(FilePath(), Log);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "three");
        // Removes one key only, so b still reads as 2 until DeleteAll.
        Assert.True(store.DeleteKey("a"));
        Assert.Equal(0, store.GetInt("a", 0));
        Assert.Equal(2, store.GetInt("b", 0));
        Assert.True(store.DeleteAll());
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
    }

    [Theory]
    [InlineData("x'); DROP TABLE settings; --")]
    [InlineData("\"quoted\" and 'single'")]
    [InlineData("$key")]
    [InlineData("UnlockMission:LEVEL:3")]
    [InlineData("ключ 鍵 %_*")]
    public void Keys_and_texts_with_quotes_or_sql_are_stored_literally(string key)
    {
        var path = FilePath();
        using (var store = SettingsStore.Open(path, Log))
        {
            // The stored text itself ends in a DELETE statement. If any of it ran as SQL, the
            // value 9 under "other" or the text itself would be missing after reopening.
            store.SetString(key, key + "; DELETE FROM settings;");
            store.SetInt("other", 9);
        }
        using (var store = SettingsStore.Open(path, Log))
        {
            Assert.Equal(key + "; DELETE FROM settings;", store.GetString(key, ""));
            Assert.Equal(9, store.GetInt("other", 0));
        }
    }

    /// <summary>
    /// Pairs a label with a function from the bytes of a healthy database to the damaged ones. The
    /// cuts follow SQLite's layout: a header of 100 bytes within a first page of 4096. "Torn
    /// header" keeps the first 16 bytes and overwrites the other 84; "garbled rows" keeps the first
    /// page and fills the rest with noise.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "random bytes", _ => RandomBytes(6000) },
        { "header only", db => db[..100] },
        { "first page only", db => db[..4096] },
        { "torn header", db => { var d = (byte[])db.Clone(); Array.Fill(d, (byte)0x5A, 16, 84); return d; } },
        { "garbled rows", db => { var d = (byte[])db.Clone(); RandomBytes(d.Length - 4096).CopyTo(d, 4096); return d; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_gives_a_working_memory_store_and_stays_byte_for_byte_unchanged(string what, Func<byte[], byte[]> damage)
    {
        var path = FilePath();
        // 50 texts of 200 characters make 10,000 characters, well over two pages. The damage
        // functions that cut or fill from byte 4096 need a file longer than that.
        using (var store = SettingsStore.Open(path, Log))
            for (int i = 0; i < 50; i++) store.SetString("key" + i, new string('v', 200));
        Assert.True(new FileInfo(path).Length > 4096, "the healthy file should span several pages");
        var bytes = damage(File.ReadAllBytes(path));
        File.WriteAllBytes(path, bytes);

        using (var store = SettingsStore.Open(path, Log))
        {
            Assert.True(store.IsFallback, what);
            Assert.False(string.IsNullOrEmpty(store.Problem));
            // Either kind will do, because the cases differ in whether the file still looks like a
            // database at all.
            Assert.Contains(store.SaveProblemKind, new StoreProblem?[] { StoreProblem.NotADatabase, StoreProblem.Damaged });
            // Opening must report the trouble once, in a line with both the path and the problem
            // text.
            var line = Assert.Single(lines);
            Assert.Contains(path, line);
            Assert.Contains(store.Problem!, line);

            Assert.Equal(4, store.GetInt("Coin", 4));
            // The fallback has to behave like a real store: 4 is the default before the write, 40
            // the value after it.
            Assert.True(store.SetInt("Coin", 40));
            Assert.Equal(40, store.GetInt("Coin", 4));
            store.DeleteAll();
        }
        // Compared after the writes and DeleteAll above, so it also shows that none of them
        // reached the file on disk.
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + "-journal"));
    }

    [Theory]
    [InlineData("under a file")]
    [InlineData("a folder")]
    [InlineData("a bad name")]
    public void A_path_that_cannot_hold_a_file_gives_a_memory_store(string what)
    {
        // An ordinary file that the first case uses as if it were a folder. Its text is read again
        // at the end to show it wasn't replaced.
        var file = FilePath("a-file");
        File.WriteAllText(file, "not a folder");
        var path = what switch
        {
            "under a file" => Path.Combine(file, "Tumbledoll", "profile.db"),
            "a folder" => Directory.CreateDirectory(FilePath("folder.db")).FullName,
            _ => FilePath("bad\0name.db"),
        };
        // All three paths must end in a fallback store and one log line, not in an exception from
        // Open.
        using var store = SettingsStore.Open(path, Log);
        Assert.True(store.IsFallback);
        Assert.Contains(path, Assert.Single(lines));
        Assert.True(store.SetString("Sound", "on"));
        Assert.Equal("on", store.GetString("Sound", ""));
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    /// <summary>
    /// The first database has a table with the store's table name but other columns; the second has
    /// only a foreign table and uses write-ahead logging. Neither may be taken over by adding or
    /// changing tables.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE settings (name TEXT, data BLOB); INSERT INTO settings VALUES ('a', x'00');")]
    [InlineData("PRAGMA journal_mode = WAL; CREATE TABLE scores (name TEXT, points INT); INSERT INTO scores VALUES ('a', 1);")]
    public void A_database_of_another_program_is_not_used_and_not_changed(string sql)
    {
        var path = FilePath();
        // Pooling is off so that disposing the connection really closes the file before its bytes
        // are read.
        using (var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(path);
        // The store is closed again before the comparison, so a change made while closing would be
        // caught too.
        using (var store = SettingsStore.Open(path, Log)) Assert.True(store.IsFallback);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    /// <summary>
    /// Each entry has a label, the expected kind of problem, and an action that makes the file.
    /// Both files hold Coin = 500, so the test can tell a store that copied the old values from one
    /// that started empty.
    /// </summary>
    public static TheoryData<string, StoreProblem, Action<string>> Unwritable => new()
    {
        // The table of an older or hand-made store: every upsert needs the key to be unique.
        { "a settings table without its key", StoreProblem.Other, path => Sql(path, "CREATE TABLE settings (key TEXT, kind TEXT, value); INSERT INTO settings VALUES ('Coin', 'int', 500);") },
        // A header whose write version is newer than this SQLite: readable, never writable.
        { "a file that is read-only", StoreProblem.ReadOnly, path =>
            {
                Sql(path, "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value); INSERT INTO settings VALUES ('Coin', 'int', 500);");
                var bytes = File.ReadAllBytes(path);
                // Byte 18 of the header is the write version. SQLite knows 1 and 2, so 3 leaves
                // the file open to reading only.
                bytes[18] = 3;
                File.WriteAllBytes(path, bytes);
            } },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_file_that_cannot_be_written_is_found_at_open_and_play_goes_on_from_a_copy_in_memory(string what, StoreProblem kind, Action<string> make)
    {
        var path = FilePath();
        make(path);
        // Taken after the file is made and before the store opens it, so even the check for
        // writing may leave no trace.
        var before = File.ReadAllBytes(path);

        using (var store = SettingsStore.Open(path, Log))
        {
            Assert.True(store.IsFallback, what);
            // Already false before any write is tried: the store has to find this out while
            // opening.
            Assert.False(store.Saving);
            Assert.False(string.IsNullOrEmpty(store.SaveProblem));
            Assert.Equal(kind, store.SaveProblemKind);
            var line = Assert.Single(lines);
            Assert.Contains(path, line);
            Assert.Contains(store.Problem!, line);
            Assert.Contains("memory", line);

            Assert.Equal(500, store.GetInt("Coin", 0));
            // Atomically hands back what the function returns, here the true from SetInt. Starting
            // from the copied 500, the sum is 525.
            Assert.True(store.Atomically(() => store.SetInt("Coin", store.GetInt("Coin", 0) + 25)));
            Assert.Equal(525, store.GetInt("Coin", 0));
        }
        // Playing on in memory adds no further lines; the problem is reported once.
        Assert.Single(lines);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + "-journal"));
    }

    [Fact]
    public void A_healthy_file_is_saving_and_a_store_meant_for_memory_has_no_problem_to_report()
    {
        using (var file = SettingsStore.Open(FilePath(), Log))
        {
            Assert.True(file.Saving);
            Assert.Null(file.SaveProblem);
            // Finding out whether the file can be written must not leave this key behind.
            Assert.False(file.HasKey("\u0001write-probe"));
        }
        // Saves nothing, just like a fallback, but that was asked for, so SaveProblem stays null
        // and nothing is logged. Code that warns the player should go by the problem, not by
        // Saving alone.
        using var memory = SettingsStore.OpenInMemory(lines.Add);
        Assert.False(memory.Saving);
        Assert.Null(memory.SaveProblem);
        Assert.Empty(lines);
    }

    /// <summary>
    /// Runs statements on the file without going through the store. Pooling is off so that the file
    /// is closed on return and can be read or opened by others.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_stored_value_of_the_wrong_shape_reads_as_the_default()
    {
        var path = FilePath();
        // Opened and closed at once only to have the store create its table, which the INSERT
        // below relies on.
        using (SettingsStore.Open(path, Log)) { }
        // A hand-edited store: kind says int, value is text; kind says text, value is a number.
        using (var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            // 99999999999 is stored as a number but lies above 2147483647, the largest int, so it
            // must give the default and not a cut-off value.
            cmd.CommandText = "INSERT INTO settings VALUES ('Coin', 'int', 'lots'), ('Big', 'int', 99999999999), ('Name', 'text', 5);";
            cmd.ExecuteNonQuery();
        }
        using var store = SettingsStore.Open(path, Log);
        Assert.Equal(3, store.GetInt("Coin", 3));
        Assert.Equal(3, store.GetInt("Big", 3));
        Assert.Equal("d", store.GetString("Name", "d"));
        // Three values were read and each was unusable for a different reason, which makes one
        // line for each.
        Assert.Equal(3, lines.Count);
        Assert.Contains(lines, l => l.Contains("'Coin'"));
    }

    [Fact]
    public void When_the_file_goes_bad_while_open_reads_give_defaults_and_writes_report_failure()
    {
        var path = FilePath();
        using var store = SettingsStore.Open(path, Log);
        store.SetInt("Coin", 10);
        // Replaces the contents under the open store with noise of the same length, so the failure
        // comes from what is read and not from a shorter file.
        File.WriteAllBytes(path, RandomBytes((int)new FileInfo(path).Length));

        Assert.Equal(-1, store.GetInt("Coin", -1));
        Assert.Equal("d", store.GetString("Coin", "d"));
        // Three calls fail in all, two reads and this write, yet only two lines are logged: a
        // failure that repeats doesn't fill the log.
        Assert.False(store.SetInt("Coin", 11));
        Assert.False(store.Saving);
        Assert.NotNull(store.SaveProblem);
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains(path, l));
    }

    [Fact]
    public void Two_stores_on_one_file_see_each_others_interleaved_writes()
    {
        var path = FilePath();
        // Both stay open throughout, so each read must see what the other store has just written.
        // A value remembered from an earlier read would fail on the second round.
        using var a = SettingsStore.Open(path, Log);
        using var b = SettingsStore.Open(path, Log);
        for (int i = 0; i < 20; i++)
        {
            Assert.True(a.SetInt("shared", i));
            Assert.Equal(i, b.GetInt("shared", -1));
            Assert.True(b.SetString("b" + i, "from b"));
            Assert.Equal("from b", a.GetString("b" + i, ""));
        }
        Assert.True(a.DeleteKey("b3"));
        Assert.False(b.HasKey("b3"));
    }

    [Fact]
    public async Task Concurrent_writers_on_separate_threads_lose_nothing()
    {
        const int count = 150;
        var path = FilePath();
        // Creates the table beforehand, so the two writers compete over writes alone.
        using (SettingsStore.Open(path, Log)) { }

        // Each thread opens a store of its own. The prefixes keep the keys apart, so a missing
        // value can only be a lost write and not an overwritten one.
        void Writer(string prefix)
        {
            using var s = SettingsStore.Open(path, Log);
            for (int i = 0; i < count; i++)
            {
                // A refused write shows only in the return value. The exception makes the task
                // fail, and awaiting the tasks passes it on to the test.
                if (!s.SetInt(prefix + i, i)) throw new InvalidOperationException("write failed: " + prefix + i);
                s.GetInt("other", 0);
            }
        }
        // LongRunning asks for a thread outside the pool's normal use, so both writers can run at
        // the same time.
        var t1 = Task.Factory.StartNew(() => Writer("t"), TaskCreationOptions.LongRunning);
        var t2 = Task.Factory.StartNew(() => Writer("m"), TaskCreationOptions.LongRunning);
        await Task.WhenAll(t1, t2);

        using var check = SettingsStore.Open(path, Log);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(i, check.GetInt("t" + i, -1));
            Assert.Equal(i, check.GetInt("m" + i, -1));
        }
        Assert.Empty(lines);
    }

    [Fact]
    public async Task Read_modify_writes_of_two_stores_on_one_file_lose_no_increment_when_done_atomically()
    {
        const int count = 200;
        var path = FilePath();
        using (SettingsStore.Open(path, Log)) { }

        void Adder()
        {
            using var s = SettingsStore.Open(path, Log);
            // Without Atomically both stores could read 5 and both write 6, and one increment
            // would be gone. Inside it, the read and the write count as one step that the other
            // store can't get between.
            for (int i = 0; i < count; i++)
                s.Atomically(() =>
                {
                    int coins = s.GetInt("Coin", 0);
                    Thread.Sleep(1); // widen the gap between the read and the write
                    s.SetInt("Coin", coins + 1);
                });
        }
        var t1 = Task.Factory.StartNew(Adder, TaskCreationOptions.LongRunning);
        var t2 = Task.Factory.StartNew(Adder, TaskCreationOptions.LongRunning);
        await Task.WhenAll(t1, t2);

        using var check = SettingsStore.Open(path, Log);
        // Two adders of 200 increments each must give exactly 400.
        Assert.Equal(2 * count, check.GetInt("Coin", -1));
        Assert.Empty(lines);
    }

    [Fact]
    public void A_change_that_fails_half_way_leaves_the_stored_values_as_they_were()
    {
        var path = FilePath();
        using var store = SettingsStore.Open(path, Log);
        store.SetInt("Coin", 10);
        // The exception passes through Atomically to the caller, and on the way both writes made
        // before it are undone.
        Assert.Throws<InvalidOperationException>(() => store.Atomically(() =>
        {
            store.SetInt("Coin", 20);
            store.SetString("Owned", "DOLL1");
            throw new InvalidOperationException("the change went wrong");
        }));
        // Back to 10 and not 20, and the key that was new inside the change doesn't exist.
        Assert.Equal(10, store.GetInt("Coin", -1));
        Assert.False(store.HasKey("Owned"));
        // Changes inside a change join it and are kept with it.
        Assert.Equal(3, store.Atomically(() => store.Atomically(() => { store.SetInt("Coin", 3); return store.GetInt("Coin", 0); })));
        // A second store reads the file itself, which shows that the nested change was really
        // saved and not just visible to the store that made it.
        using var other = SettingsStore.Open(path, Log);
        Assert.Equal(3, other.GetInt("Coin", -1));
    }

    /// <summary>
    /// The fixed seed gives the same bytes on every run, so a failure with damaged data can be
    /// repeated.
    /// </summary>
    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        new Random(1234).NextBytes(bytes);
        return bytes;
    }
}
