/*
 * Starts the built executable as a child process and judges it by its exit code, its two output
 * streams and the files it leaves in a temporary folder. Launch is the common way in and also
 * serves DesktopEntryTests; Tool puts the data folder in front of the arguments. Seed and ReadSave
 * open the save store directly, before and after a launch, and close it again before they return.
 * The tests expect exit 0 for success, 1 for a refused tool or unusable path, 2 for a bad flag
 * value and 3 for a missing display.
 */
using Tests.Shared;
using System.Diagnostics;
using System.Text.Json;
using Hearth;
using Vorn.Desktop;

namespace Game.Desktop.Tests;

/// <summary>
/// The built launcher as a player runs it: arguments in; exit code, output and files out. Every save tool goes
/// through the real entry point here, not through the class behind it.
/// </summary>
public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case works in a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorn-launch-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The constructor makes only the parent folder. Several tests assert that a refused run did
    /// not create this one, so it must not be made up front.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");
    private string SavePath => Path.Combine(Data, SaveGuard.StoreFileName);

    public LauncherTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Said holds the whole account of the process from ChildProcess.Describe, for use in failure
    /// messages.
    /// </summary>
    internal sealed record Run(int Exit, string Out, string Err, string Said)
    {
        /// <summary>
        /// Replaces the text a record would generate, so that passing r.ToString() to an assertion
        /// shows the launcher's account.
        /// </summary>
        public override string ToString() => Said;

        /// <summary>An exit other than <paramref name="expected"/> fails with what the launcher said.</summary>
        public void AssertExit(int expected)
        {
            if (Exit != expected) Assert.Fail($"expected exit {expected}: " + Said);
        }
    }

    internal static Run Launch(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "VornHeroes.exe" : "VornHeroes");
        var info = new ProcessStartInfo(exe);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The child inherits this process's environment. A null value removes a variable, which is
        // how a test gets an unset DISPLAY; other values replace or add one.
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        var list = info.ArgumentList;
        // IndexOf gives -1 without the flag, and the count check covers a flag that stands last
        // with no value; in both cases null is passed instead of a folder.
        int d = list.IndexOf("--data-dir");
        using var p = ChildProcess.Start(info, "the launcher (" + string.Join(' ', list) + ")", d >= 0 && d + 1 < list.Count ? list[d + 1] : null);
        // The streams are read only after the exit, when the launcher has said all it will say.
        int exit = p.WaitForExit(TimeSpan.FromSeconds(90));
        return new Run(exit, p.Output, p.Errors, p.Describe("ran"));
    }

    /// <summary>
    /// The later Prepend ends up in front: the data folder is put before the arguments, then the
    /// flag before the folder, giving --data-dir, the folder, and the rest.
    /// </summary>
    private Run Tool(params string[] args) => Launch(args.Prepend(Data).Prepend("--data-dir"));

    /// <summary>A save holding a few records, written the way the game writes them.</summary>
    private void Seed(params (string Key, string Value)[] entries)
    {
        using var store = new SqliteKeyValueStore(SavePath, new PlatformLog { WriteToConsole = false }, null);
        foreach (var (k, v) in entries) store.SetString(k, v);
        // Committed and then closed by the using, so the records are in the file before a launcher
        // is started on it.
        store.Commit();
    }

    private Dictionary<string, string> ReadSave()
    {
        using var store = new SqliteKeyValueStore(SavePath, new PlatformLog { WriteToConsole = false }, null);
        // Copied into a dictionary because the store is closed on return; tests also compare two
        // of these to show that a save did not change.
        return store.Keys().ToDictionary(k => k, k => store.GetString(k));
    }

    /// <summary>
    /// Checks stderr for a message meant for a player: no stack trace lines, which .NET starts with
    /// "   at ", no exception name, and exactly one line that is not empty.
    /// </summary>
    private static void AssertOnePlainLine(Run r)
    {
        Assert.DoesNotContain("   at ", r.Err);
        Assert.DoesNotContain("Exception", r.Err);
        Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Version_prints_the_stamped_version_without_the_commit()
    {
        var r = Launch(new[] { "--version" });
        r.AssertExit(0);
        // Dropping the carriage returns lets one pattern serve Windows too. The anchors leave no
        // room for a commit suffix after the three numbers.
        Assert.Matches(@"^Vorn Heroes \d+\.\d+\.\d+\n$", r.Out.Replace("\r", ""));
    }

    // What the window shows in a message box, a headless run prints: the player must hear of it either way.
    [Fact]
    public void A_headless_run_on_a_damaged_save_says_on_stderr_where_the_file_went()
    {
        Directory.CreateDirectory(Data);
        // The cast keeps the low byte, so the values run 3, 10, 17 up to 255 and wrap to 6 at
        // index 37. The result lacks the SQLite header, so the file cannot be opened as a
        // database.
        File.WriteAllBytes(SavePath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7 + 3)).ToArray());

        var r = Launch(new[] { "--data-dir", Data, "--headless", "--frames", "3" });
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Contains("Your save file was damaged. It was set aside as save.db.damaged-", r.Err);
        Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Delete_keeps_a_restore_point_that_restore_brings_back()
    {
        Seed(("player_name", "Ada"), ("coins", "c12345"));

        // The flag goes with an ordinary headless run, which plays three frames after the
        // deletion. The save may therefore hold new records, and the check below looks for the old
        // key rather than for an empty store.
        var deleted = Launch(new[] { "--data-dir", Data, "--headless", "--frames", "3", "--delete-save" });
        deleted.AssertExit(0);
        Assert.Contains("kept as restore point", deleted.Err);
        Assert.False(ReadSave().ContainsKey("player_name"), "the save was not emptied");

        var list = Tool("--list-backups");
        list.AssertExit(0);
        // A listing line starts with the name, followed by two spaces, so the first piece of the
        // output is the name of the first restore point.
        string name = list.Out.Split("  ")[0].Trim();
        Assert.Contains("before-delete", name);
        // The name told at deletion must be the one the listing shows, as the player needs it for
        // --restore-backup.
        Assert.Contains(name, deleted.Err);

        var restored = Tool("--restore-backup", name);
        restored.AssertExit(0);
        Assert.Contains("Restored '" + name + "'", restored.Out);
        var save = ReadSave();
        Assert.Equal(("Ada", "c12345"), (save["player_name"], save["coins"]));

        // A made-up name is refused in one line and the save stays as it is.
        var unknown = Tool("--restore-backup", "rp-nosuch.db");
        unknown.AssertExit(1);
        Assert.Contains("no restore point named 'rp-nosuch.db'", unknown.Err);
        AssertOnePlainLine(unknown);
        Assert.Equal(save, ReadSave());
    }

    [Fact]
    public void Every_import_keeps_the_save_from_before_it_under_its_own_name()
    {
        // An import takes only keys and values the game writes: the ad counter is the smallest such record.
        Seed(("user_ads_info", """{"dayCount":1}"""));
        var first = Path.Combine(_dir, "first.json");
        var second = Path.Combine(_dir, "second.json");
        // Each record's value is a string that itself contains JSON, hence the escaped quotes
        // inside the outer object.
        File.WriteAllText(first, """{"user_ads_info":"{\"dayCount\":2}"}""");
        File.WriteAllText(second, """{"user_ads_info":"{\"dayCount\":3}"}""");

        var imported = Tool("--import-save", first);
        imported.AssertExit(0);
        // Checking the import loads the game's tables; what they log belongs in the log, not on the console.
        Assert.Equal("", imported.Err);
        Assert.Single(imported.Out.Trim().Split('\n'));
        Tool("--import-save", second).AssertExit(0);
        Assert.Equal("""{"dayCount":3}""", ReadSave()["user_ads_info"]);
        var copies = Directory.GetFiles(Data, "save-before-import-*.json").Order(StringComparer.Ordinal).ToList();
        // The counter goes from 1 to 2 to 3, and each import first keeps what it is about to
        // replace, so the two copies hold 1 and 2.
        Assert.Equal(2, copies.Count);
        // The values are sorted rather than taken in file order: within one second the second copy
        // ends in "-2.json", which sorts ahead of ".json" because a hyphen comes before a dot.
        var held = copies.Select(c => JsonDocument.Parse(File.ReadAllText(c)).RootElement.GetProperty("user_ads_info").GetString()).Order().ToList();
        Assert.Equal(new[] { """{"dayCount":1}""", """{"dayCount":2}""" }, held);

        // Within one second the name is taken: the next one is another.
        var utc = new DateTime(2026, 12, 24, 1, 2, 3, DateTimeKind.Utc);
        var a = SaveTools.SafetyCopyName(_dir, utc);
        // A name counts as taken once its file exists, so the first one must be written before the
        // second is asked for.
        File.WriteAllText(a, "{}");
        var b = SaveTools.SafetyCopyName(_dir, utc);
        Assert.NotEqual(a, b);
        Assert.EndsWith("save-before-import-20261224-010203-2.json", b);
    }

    [UnixTheory]
    [InlineData("save.db is a folder", "is a folder, not a file")]
    [InlineData("a data path over 512 bytes", "path is too long for the save file")]
    [InlineData("stdout closed", "standard output is closed")]
    public void What_SQLite_only_calls_cannot_open_is_told_for_what_it_is(string how, string told)
    {
        string data = Data;
        var args = new List<string> { "--headless", "--frames", "5" };
        switch (how)
        {
            case "save.db is a folder": Directory.CreateDirectory(SavePath); break;
            // Three parts of 200 characters and two separators make 602, over the limit even
            // before the temporary folder is added, while each part stays within the usual 255
            // bytes for one name.
            case "a data path over 512 bytes": data = Path.Combine(_dir, string.Join('/', Enumerable.Repeat(new string('x', 200), 3))); break;
            case "stdout closed":
                // The export needs a save to read, or it would be refused for that before it
                // reached standard output.
                Seed(("coins", "c7"));
                args = new List<string> { "--export-save", "-" };
                break;
        }
        args.AddRange(new[] { "--data-dir", data });
        string err;
        if (how == "stdout closed")
        {
            // Started with its standard output closed, as from a launcher that gives it none.
            var info = new ProcessStartInfo("/bin/sh");
            // After -c and the script, sh takes the next argument as $0 and the rest as $@. The
            // exec therefore turns the shell into the launcher with its arguments intact, and >&-
            // closes its standard output.
            foreach (var a in new[] { "-c", "exec \"$0\" \"$@\" >&-", Path.Combine(AppContext.BaseDirectory, "VornHeroes") }.Concat(args)) info.ArgumentList.Add(a);
            using var p = ChildProcess.Start(info, "the launcher with stdout closed", data);
            Assert.Equal(1, p.WaitForExit(TimeSpan.FromSeconds(90)));
            err = p.Errors;
        }
        else err = Launch(args).Err;
        Assert.Contains(told, err);
        // The general messages about writing or permissions would send the player looking in the
        // wrong place, so they must not appear beside the specific one.
        Assert.DoesNotContain("cannot be written to", err);
        Assert.DoesNotContain("denied", err);
    }

    /// <summary>
    /// Some of these names do not exist when the export runs. They are refused all the same, as the
    /// game's own names within the data folder.
    /// </summary>
    [UnixTheory]
    [InlineData("save.db")]
    [InlineData("save.db-wal")]
    [InlineData("save.db-shm")]
    [InlineData("save.lock")]
    [InlineData("link-to-save")]
    [InlineData("backups/rp-00000001-x.db")]
    [InlineData("device.id")]
    [InlineData("window.json")]
    [InlineData("logs/game.log")]
    [InlineData("analytics.jsonl")]
    public void Export_refuses_to_write_onto_the_saves_own_files(string target)
    {
        Seed(("coins", "c7"));
        Directory.CreateDirectory(Path.Combine(Data, "backups"));
        var link = Path.Combine(Data, "link-to-save");
        // The link has a harmless name but leads to the save, so a check on the name alone would
        // let the export through.
        File.CreateSymbolicLink(link, SavePath);
        var before = File.ReadAllBytes(SavePath);
        // The prefix leaves out the save and its -wal and -shm companions, which SQLite may change
        // just by opening the database. The save is compared separately below.
        var others = Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories).Where(f => !f.StartsWith(SavePath, StringComparison.Ordinal)).ToDictionary(f => f, File.ReadAllBytes);

        var r = Tool("--export-save", Path.Combine(Data, target));
        r.AssertExit(1);
        Assert.Contains("would write over the save", r.Err);
        AssertOnePlainLine(r);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        foreach (var (file, bytes) in others) Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.Equal("c7", ReadSave()["coins"]);
    }

    [UnixFact]
    public void Export_goes_to_stdout_through_links_and_pipes_and_replaces_only_regular_files()
    {
        Seed(("coins", "c42"));

        var dash = Tool("--export-save", "-");
        dash.AssertExit(0);
        Assert.Equal("c42", JsonDocument.Parse(dash.Out).RootElement.GetProperty("coins").GetString());

        // A link to this process's stdout (a pipe) is written through; the link stays a link.
        var toStdout = Path.Combine(_dir, "out-link");
        // The launcher resolves /dev/stdout to its own standard output, which is the pipe this
        // test captures, so the export shows up in Out.
        File.CreateSymbolicLink(toStdout, "/dev/stdout");
        var through = Tool("--export-save", toStdout);
        through.AssertExit(0);
        Assert.Contains("\"coins\": \"c42\"", through.Out);
        // LinkTarget is null for an ordinary file, so this fails if the export replaced the link
        // instead of writing through it.
        Assert.Equal("/dev/stdout", new FileInfo(toStdout).LinkTarget);

        // A link to a regular file: the file it names gets the save, the link is kept.
        var real = Path.Combine(_dir, "real.json");
        File.WriteAllText(real, "old");
        var toFile = Path.Combine(_dir, "file-link");
        File.CreateSymbolicLink(toFile, real);
        Tool("--export-save", toFile).AssertExit(0);
        // The link must still point at the real file, and the new content must be found under the
        // real file's own name.
        Assert.Equal(real, new FileInfo(toFile).LinkTarget);
        Assert.Equal("c42", JsonDocument.Parse(File.ReadAllText(real)).RootElement.GetProperty("coins").GetString());
    }

    [UnixFact]
    public void Export_into_a_fifo_writes_through_it()
    {
        Seed(("coins", "c5"));
        var fifo = Path.Combine(_dir, "pipe");
        using (var mk = Process.Start("mkfifo", new[] { fifo })) mk.WaitForExit();
        // Checked before and after the export: the kind stays Other only if the pipe was written
        // into and not replaced by a regular file.
        Assert.Equal(UnixFile.FileKind.Other, UnixFile.Kind(fifo));
        // The reader has to run on another thread, because opening a fifo for writing blocks until
        // someone opens it for reading. ReadAllText returns once the writer closes its end.
        var reading = Task.Run(() => File.ReadAllText(fifo));
        var r = Tool("--export-save", fifo);
        r.AssertExit(0);
        // Bounded, so that an export which never opens the pipe fails the test instead of hanging
        // it.
        Assert.True(reading.Wait(TimeSpan.FromSeconds(30)), "nothing came through the pipe");
        Assert.Equal("c5", JsonDocument.Parse(reading.Result).RootElement.GetProperty("coins").GetString());
        Assert.Equal(UnixFile.FileKind.Other, UnixFile.Kind(fifo));
    }

    [Fact]
    public void Errors_are_one_plain_line_with_the_trace_only_in_the_log()
    {
        Seed(("coins", "c1"));
        // An ordinary file standing where a folder is needed makes a path below it impossible on
        // every platform, whatever rights the tests run with.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");

        var export = Tool("--export-save", Path.Combine(blocker, "x.json"));
        export.AssertExit(1);
        Assert.Contains(blocker + " is a file, not a folder", export.Err);
        AssertOnePlainLine(export);

        var folder = Tool("--export-save", _dir);
        folder.AssertExit(1);
        Assert.Contains("is a folder", folder.Err);
        AssertOnePlainLine(folder);

        // The file is tried as the data folder itself and as its parent; both must be told the
        // same way.
        foreach (var dataDir in new[] { blocker, Path.Combine(blocker, "below") })
        {
            var r = Launch(new[] { "--data-dir", dataDir, "--headless", "--frames", "1" });
            r.AssertExit(1);
            Assert.Contains("is a file, not a folder", r.Err);
            AssertOnePlainLine(r);
        }

        var badImport = Path.Combine(_dir, "bad.json");
        // This is valid JSON but an array, where a save is an object of keys and values, so it
        // gets past the parser and must be refused for its shape.
        File.WriteAllText(badImport, "[1, 2]");
        var import = Tool("--import-save", badImport);
        import.AssertExit(1);
        AssertOnePlainLine(import);

        // Checking the values loads the design tables, which log as they load: into the log, not the console.
        var badValue = Path.Combine(_dir, "bad-value.json");
        // Here the shape is right, with the bar that ends a hero record, and only the hero's
        // number is unknown to the game.
        File.WriteAllText(badValue, """{"user_hero_list_info":"{\"tid\":999,\"level\":1}|"}""");
        var refused = Tool("--import-save", badValue);
        refused.AssertExit(1);
        Assert.Contains("hero 999 is not in the game", refused.Err);
        AssertOnePlainLine(refused);
    }

    [Fact]
    public void Save_tools_open_no_sound_device_and_say_nothing_beyond_their_result()
    {
        var sheet = Path.Combine(_dir, "sheet.png");
        var r = Tool("--contact-sheet", sheet);
        r.AssertExit(0);
        Assert.Equal("contact sheet written to " + sheet, r.Out.Trim());
        Assert.Equal("", r.Err);
        // A size over 1000 bytes shows that a picture with content was written, without tying the
        // test to its exact bytes.
        Assert.True(new FileInfo(sheet).Length > 1000);
        // The console must stay quiet, so the log is where a sound device being opened would show;
        // its first line must mark the run as a save tool's.
        var log = File.ReadAllText(Path.Combine(Data, "logs", "game.log"));
        Assert.DoesNotContain("AUDIO", log);
        Assert.Contains("save tool", log.Split('\n')[0]);
    }

    [UnixTheory]
    [InlineData(null, null, "DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData(":4711", null, "the X display ':4711' cannot be opened")]
    [InlineData(null, "no-such-wayland-0", "the Wayland display 'no-such-wayland-0' does not answer")]
    public void Without_a_display_the_window_run_says_so_and_leaves_nothing(string? display, string? wayland, string message)
    {
        // There is no --headless here, so the run needs a window. XDG_RUNTIME_DIR points at the
        // test's folder, where no Wayland socket exists, and the null entries unset variables that
        // the machine may have.
        var r = Launch(new[] { "--data-dir", Data, "--frames", "5" },
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = _dir });
        r.AssertExit(3);
        Assert.Contains(message, r.Err);
        AssertOnePlainLine(r);
        // The lock file may be taken during the start, but a run that gives up must not leave it
        // there.
        Assert.False(File.Exists(Path.Combine(Data, DataFolderLock.FileName)), "save.lock was left behind");
        Assert.False(File.Exists(SavePath));
    }

    // A flag naming a path that cannot serve is refused before anything is made: no data folder, no log, no save.
    [Theory]
    [InlineData("--content-dir", "missing", 2, "there is no folder")]
    [InlineData("--content-dir", "a-file", 2, "is a file, not a folder")]
    [InlineData("--import-save", "a-folder", 1, "is a folder; name a save file in it")]
    [InlineData("--import-save", "missing", 1, "there is no file")]
    [InlineData("--export-save", "out.json", 1, "there is no save in")]
    public void A_path_that_cannot_serve_is_refused_in_one_line_and_nothing_is_made(string flag, string name, int exit, string said)
    {
        // Both obstacles are made for every row; the row's name picks one of them, or a name that
        // does not exist.
        File.WriteAllText(Path.Combine(_dir, "a-file"), "");
        Directory.CreateDirectory(Path.Combine(_dir, "a-folder"));
        var args = new List<string> { "--data-dir", Data, flag, Path.Combine(_dir, name) };
        // --content-dir belongs to a run of the game, so it gets a headless run of one frame; the
        // other flags are tools that end by themselves.
        if (flag == "--content-dir") args.AddRange(new[] { "--headless", "--frames", "1" });

        var r = Launch(args);
        Assert.True(r.Exit == exit, r.ToString());
        Assert.Contains(said, r.Err);
        AssertOnePlainLine(r);
        Assert.False(Directory.Exists(Data), "the data folder was made");
        Assert.False(File.Exists(Path.Combine(_dir, "out.json")), "an export was written from no save");
    }

    [Fact]
    public void An_import_that_is_not_json_says_where_in_one_line_and_keeps_the_save()
    {
        Seed(("coins", "c9"));
        var file = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(file, "coins: lots\nmore\n");
        var r = Tool("--import-save", file);
        Assert.Equal(1, r.Exit);
        // The text begins with the letter c, which cannot start a JSON value. The fault is thus at
        // the very first byte, and line and byte are both counted from one.
        Assert.Equal($"--import-save: {file} is not a save file: it is not JSON (at line 1, byte 1).", r.Err.Trim());
        Assert.Equal("c9", ReadSave()["coins"]);
    }

    // Without --data-dir: the save stays in the data folder, window.json and the logs of older builds move once to
    // their own XDG folders, and the new run's log follows the old lines there.
    [UnixFact]
    public void Settings_and_logs_move_once_to_their_own_folders()
    {
        string data = Path.Combine(_dir, "share", "VornHeroes"), config = Path.Combine(_dir, "config", "VornHeroes"), state = Path.Combine(_dir, "state", "VornHeroes");
        Directory.CreateDirectory(Path.Combine(data, "logs"));
        File.WriteAllText(Path.Combine(data, "window.json"), """{"width":600,"height":900}""");
        File.WriteAllText(Path.Combine(data, "logs", "game.log"), "I an older run\n");
        File.WriteAllText(Path.Combine(data, "logs", "game.1.log"), "I an even older run\n");
        // All three XDG folders and HOME lie within the test's folder, so the run neither reads
        // nor moves the files of whoever runs the tests.
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = _dir,
            ["XDG_DATA_HOME"] = Path.Combine(_dir, "share"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
            ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
        };

        // The first run does the move. The second must find nothing left to move and must not
        // overwrite what is already in place.
        for (int run = 0; run < 2; run++)
        {
            var r = Launch(new[] { "--headless", "--frames", "2" }, env);
            Assert.True(r.Exit == 0, r.ToString());
        }
        Assert.True(File.Exists(Path.Combine(data, SaveGuard.StoreFileName)));
        Assert.Equal("""{"width":600,"height":900}""", File.ReadAllText(Path.Combine(config, "window.json")));
        var log = File.ReadAllLines(Path.Combine(state, "game.log"));
        Assert.Equal("I an older run", log[0]);
        // One heading for each run, after the older line at the top, shows that the log was
        // appended to both times and not started anew.
        Assert.Equal(2, log.Count(l => l.StartsWith("==== Vorn Heroes", StringComparison.Ordinal)));
        Assert.Equal("I an even older run\n", File.ReadAllText(Path.Combine(state, "game.1.log")));
        Assert.False(Directory.Exists(Path.Combine(data, "logs")), "the old logs folder stayed");
        Assert.False(File.Exists(Path.Combine(data, "window.json")), "window.json stayed in the data folder");
    }

    [Fact]
    public void A_bad_scene_is_a_bad_value_that_lists_the_scenes()
    {
        var r = Launch(new[] { "--data-dir", Data, "--headless", "--scene", "nosuch" });
        r.AssertExit(2);
        // The names come from the game's own list, so a scene added there is expected in the
        // message without a change here.
        foreach (var scene in Vorn.Content.GameContent.SceneNames) Assert.Contains(scene, r.Err);
        Assert.False(Directory.Exists(Data));
    }

    private static string Repo()
    {
        // Climbs from the build output until a folder holds the solution file. Parent is null
        // above the root, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "VornHeroes.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the tests run outside the source tree");
    }

    /// <summary>The picture with its header claiming another size (the header's CRC is not what is checked first).</summary>
    private static byte[] Claiming(byte[] png, int width, int height)
    {
        // Works on a copy, so the caller's picture keeps its true header.
        var bytes = png.ToArray();
        // A PNG starts with an 8-byte signature, then the first chunk's 4-byte length and 4-byte
        // type. The width is therefore at byte 16 and the height at byte 20, both big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>
    /// The huge case claims 100,000 by 100,000, ten thousand million pixels, so it has to be
    /// refused from the header before memory is set aside for it.
    /// </summary>
    [Theory]
    [InlineData("the signature only", 1, "header is cut short")]
    [InlineData("cut in the middle", 1, "cut short or damaged")]
    [InlineData("huge dimensions", 1, "more than the")]
    [InlineData("a 4-bit palette screenshot", 0, "540x960")]
    public void Check_png_answers_every_file_in_one_plain_line(string what, int exit, string said)
    {
        var shot = File.ReadAllBytes(Path.Combine(Repo(), "docs", "screenshots", "dev-ads.png"));
        var bytes = what switch
        {
            "the signature only" => shot[..8],
            "cut in the middle" => shot[..(shot.Length / 2)],
            "huge dimensions" => Claiming(shot, 100_000, 100_000),
            _ => shot,
        };
        var file = Path.Combine(_dir, "check.png");
        File.WriteAllBytes(file, bytes);

        var r = Launch(new[] { "--check-png", file });
        r.AssertExit(exit);
        // A good picture is answered on stdout, a bad one on stderr.
        string line = (exit == 0 ? r.Out : r.Err).Trim();
        Assert.Contains(said, line);
        Assert.DoesNotContain(line, char.IsControl);
        // The streams are joined before counting, so the one not used for the answer must be
        // empty.
        Assert.Single((r.Out + r.Err).Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}

/// <summary>Links, pipes and display variables as Linux and macOS have them.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    /// <summary>
    /// Set when the attribute is built, so on Windows the test is reported as skipped with this
    /// reason.
    /// </summary>
    public UnixFactAttribute() { if (OperatingSystem.IsWindows()) Skip = "needs Unix links, pipes and display variables"; }
}

public sealed class UnixTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Skips the whole theory on Windows, every data row included.
    /// </summary>
    public UnixTheoryAttribute() { if (OperatingSystem.IsWindows()) Skip = "needs Unix links, pipes and display variables"; }
}
