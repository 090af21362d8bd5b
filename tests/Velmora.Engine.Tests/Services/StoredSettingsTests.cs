/*
 * Checks the settings store through real files: a test loads a store from its own temporary
 * folder, changes and saves it, then loads a second store from the same folder to see what reached
 * the disk. xUnit creates a new instance of the class per test case, so folder and log are not
 * shared between cases, and Dispose removes the folder afterwards. Some tests write the file by
 * hand first, to see how Load treats damaged content, leftovers and file permissions. The last
 * test leaves the saving to a headless game.
 */
using System.Text;
using System.Text.Json;

namespace Velmora.Engine.Tests.Services;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-settings-" + Guid.NewGuid().ToString("N"));
    private readonly DeviceLog _log = new() { ToConsole = false };
    private string FilePath => Path.Combine(_folder, StoredSettings.FileName);

    public StoredSettingsTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // Only an IOException, such as a file still held open, is swallowed here; other exceptions
        // still surface as a failed test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        var s = StoredSettings.Load(_folder, _log);
        // A non-ASCII character, a quote and a backslash in one value survive only if writing and
        // reading agree on both the encoding and the JSON escaping.
        s.SetString("autoLogin", "65f1a2b3c4d5e6f7 \u20b9\"\\");
        s.SetInt("Sound", 1);
        s.SetFloat("soundvolume", 0.35f);
        s.SetString("playeronename", "");
        Assert.True(s.Save());

        var again = StoredSettings.Load(_folder, _log);

        Assert.Equal("65f1a2b3c4d5e6f7 \u20b9\"\\", again.GetString("autoLogin"));
        Assert.Equal(1, again.GetInt("Sound"));
        Assert.Equal(0.35f, again.GetFloat("soundvolume"));
        // An empty string is a stored value, not a missing one: the key exists, and the default
        // "player 1" must not replace it.
        Assert.True(again.HasKey("playeronename"));
        Assert.Equal("", again.GetString("playeronename", "player 1"));
    }

    /// <summary>
    /// JSON numbers cannot express NaN or infinity, so the last two cases need a stored form other
    /// than a plain number.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f)]
    [InlineData(-1e-30f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_are_kept_exactly(float value)
    {
        var s = StoredSettings.Load(_folder, _log);
        s.SetFloat("f", value);
        s.Save();

        // The default 42 matches none of the cases, so a value lost on the way cannot pass by
        // chance. Assert.Equal treats NaN as equal to NaN, which makes that case a real check.
        Assert.Equal(value, StoredSettings.Load(_folder, _log).GetFloat("f", 42f));
    }

    [Fact]
    public void Missing_keys_and_other_types_give_the_default()
    {
        var s = StoredSettings.Load(_folder, _log);
        s.SetInt("Music", 1);

        Assert.Equal(0, s.GetInt("Vibration"));
        Assert.Equal("", s.GetString("autoLogin"));
        Assert.Equal("noProfile", s.GetString("_profilePic", "noProfile"));
        // The key exists but holds an int, so the string and float getters fall back to their
        // defaults; the 1 is not converted to "1" or 1.0.
        Assert.Equal("d", s.GetString("Music", "d"));
        Assert.Equal(1.5f, s.GetFloat("Music", 1.5f));

        // Setting a key with another type replaces the old entry. The int is gone afterwards, so
        // GetInt returns its default 7.
        s.SetString("Music", "on");
        Assert.Equal(7, s.GetInt("Music", 7));
        Assert.Equal("on", s.GetString("Music"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted()
    {
        var s = StoredSettings.Load(_folder, _log);
        s.SetString("autoLogin", "id");
        s.SetString("autoLoginToken", "tok");
        s.SetInt("Sound", 1);
        // The deleted name is a prefix of "autoLoginToken", which must survive: deletion goes by
        // the whole key.
        s.DeleteKey("autoLogin");
        s.Save();

        var again = StoredSettings.Load(_folder, _log);
        Assert.False(again.HasKey("autoLogin"));
        Assert.True(again.HasKey("autoLoginToken"));

        again.DeleteAll();
        again.Save();
        Assert.False(StoredSettings.Load(_folder, _log).HasKey("Sound"));
    }

    [Fact]
    public void Every_save_leaves_one_valid_file_and_no_temporary_file()
    {
        var s = StoredSettings.Load(_folder, _log);
        for (int i = 0; i < 20; i++)
        {
            s.SetInt("counter", i);
            // The value grows from 0 to 950 characters, so the file is rewritten with a different
            // length each time.
            s.SetString("k" + i, new string('x', i * 50));
            Assert.True(s.Save());

            // Comparing the whole folder listing with one name catches both a leftover temporary
            // file and a missing settings file.
            Assert.Equal([StoredSettings.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
            using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
            // An entry is an object under its key, with the data in "value"; the number must
            // already be that of the save just made.
            Assert.Equal(i, doc.RootElement.GetProperty("counter").GetProperty("value").GetInt32());
        }
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_removed_and_the_last_save_kept()
    {
        var s = StoredSettings.Load(_folder, _log);
        s.SetInt("Sound", 1);
        s.Save();
        // Imitates a write that stopped halfway: the settings name with a ".tmp-" suffix, and JSON
        // that breaks off. Load has to ignore its content and delete it.
        File.WriteAllText(Path.Combine(_folder, StoredSettings.FileName + ".tmp-0123"), "{\"Sound\":{\"ty");

        var again = StoredSettings.Load(_folder, _log);

        Assert.Equal(1, again.GetInt("Sound"));
        Assert.Equal([StoredSettings.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The rows fail at different stages: JSON cut off, no content, a root that is not an object,
    /// an entry without type and value, a value that does not fit its type, and a type that is not
    /// accepted. Byte arrays are used so that content which is not valid text can be a row too.
    /// </summary>
    public static TheoryData<byte[]> CorruptFiles => new()
    {
        Encoding.UTF8.GetBytes("{\"Sound\":{\"type\":\"int\",\"val"),
        Encoding.UTF8.GetBytes(""),
        Encoding.UTF8.GetBytes("[1,2,3]"),
        Encoding.UTF8.GetBytes("{\"Sound\":1}"),
        Encoding.UTF8.GetBytes("{\"Sound\":{\"type\":\"int\",\"value\":\"one\"}}"),
        Encoding.UTF8.GetBytes("{\"Sound\":{\"type\":\"bool\",\"value\":true}}"),
        new byte[] { 0x7B, 0xFF, 0xFE, 0x7D },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_set_aside_logged_and_defaults_used(byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        var s = StoredSettings.Load(_folder, _log);

        Assert.False(s.HasKey("Sound"));
        Assert.Equal(0, s.GetInt("Sound"));
        // Assert.Single fails unless exactly one file was set aside, and returns its path. The
        // bytes must be unchanged, so the damaged content can still be examined.
        var aside = Assert.Single(Directory.GetFiles(_folder, StoredSettings.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(FilePath));
        Assert.True(_log.Contains(Path.GetFileName(aside)));

        // The store must stay usable after the failure: a new value is saved under the normal name
        // and loads again.
        s.SetInt("Sound", 1);
        Assert.True(s.Save());
        Assert.Equal(1, StoredSettings.Load(_folder, _log).GetInt("Sound"));
    }

    [Fact]
    public void The_file_is_readable_by_its_owner_only()
    {
        // Unix file modes are not supported on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(FilePath, "{\"Sound\":{\"type\":\"int\",\"value\":1}}");
        File.SetUnixFileMode(FilePath, (UnixFileMode)0b110_100_100); // 0644, as another tool may leave it

        // Loading alone has to narrow 0644 to 0600; no save has happened yet when the mode is
        // read.
        var s = StoredSettings.Load(_folder, _log);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));

        s.SetString("autoLoginToken", "secret");
        s.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void With_a_game_running_a_change_is_written_when_its_frame_ends()
    {
        var s = StoredSettings.Load(_folder, _log);
        var host = new HeadlessHost(_folder, settings: s);
        Assert.Same(s, host.Game.Settings);

        host.Game.Settings.SetInt("Vibration", 1);
        host.Game.Settings.SetFloat("soundvolume", 0.5f);
        // A separately loaded store sees only what is on disk, so this shows that the setters
        // wrote nothing by themselves.
        Assert.False(StoredSettings.Load(_folder, _log).HasKey("Vibration"));

        // One frame is enough to write both changes, without the test calling Save.
        host.Step();

        var onDisk = StoredSettings.Load(_folder, _log);
        Assert.Equal(1, onDisk.GetInt("Vibration"));
        Assert.Equal(0.5f, onDisk.GetFloat("soundvolume"));
    }
}
