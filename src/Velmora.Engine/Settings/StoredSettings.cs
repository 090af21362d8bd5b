using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Engine.Core;
using Velmora.Engine.Logging;

namespace Velmora.Engine.Settings;

/// <summary>
/// Per-device key-value settings (int, float, string), kept in one file <c>settings.json</c>
/// in the user data folder.
/// <para>
/// Each key holds one typed value; reading it as another type gives the caller's default, and
/// setting it with another type replaces it. Changes are written at the end of the frame in
/// which they were made (the write is queued on the main-thread queue, so it runs before the
/// next frame's game code), and at once on <see cref="Save"/>; with no game running every
/// change is written at once. A change is committed once it is on disk: every write goes to a
/// temporary file in the same folder, is flushed to the disk and then renamed over the old
/// file, so a crash leaves either the old or the new file, never a torn one.
/// </para>
/// <para>
/// A file that cannot be read or parsed is moved aside as <c>settings.json.corrupt-&lt;UTC
/// time&gt;</c>, logged, and the app starts with defaults. On Linux and macOS the file is
/// readable by its owner only (mode 0600). All members are safe to call from any thread.
/// </para>
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";
    private const string Label = "Settings";
    private const string TempPrefix = FileName + ".tmp-";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly object _lock = new();
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _flushQueued;

    private DeviceLog _log;
    private IMainThread? _game;

    private StoredSettings(string? folder, DeviceLog? log)
    {
        Folder = folder;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        _log = log ?? DeviceLog.Detached();
    }

    /// <summary>Hands the settings to the game that reads and writes them: writes are then
    /// gathered into one save on its main thread, and problems go to its log.</summary>
    internal void Attach(IMainThread game, DeviceLog log)
    {
        lock (_lock)
        {
            _game = game;
            _log = log;
        }
    }

    /// <summary>The folder of the settings file; null for an in-memory store.</summary>
    public string? Folder { get; }

    /// <summary>The settings file; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Reads (or creates) the settings of <paramref name="folder"/>; problems with the
    /// file go to <paramref name="log"/>. Hand the result to the game that uses it.</summary>
    public static StoredSettings Load(string folder, DeviceLog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var settings = new StoredSettings(folder, log);
        settings.ReadFile();
        return settings;
    }

    /// <summary>A store that is never written to disk (tools, tests).</summary>
    public static StoredSettings InMemory() => new(null, null);

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
            return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));
    public void SetString(string key, string value) => Set(key, SettingValue.Of(value ?? ""));

    public bool HasKey(string key)
    {
        lock (_lock) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (!_values.Remove(key)) return;
            MarkDirty();
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            MarkDirty();
        }
    }

    /// <summary>Writes pending changes to disk now. Returns false (and logs) if the write failed.</summary>
    public bool Save()
    {
        lock (_lock)
        {
            if (!_dirty) return true;
            return WriteFile();
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            MarkDirty();
        }
    }

    private void MarkDirty()
    {
        _dirty = true;
        if (FilePath is null) return;
        var game = _game;
        if (game is null || game.IsShutDown)
        {
            WriteFile();
            return;
        }
        if (_flushQueued) return;
        _flushQueued = true;
        game.RunOnMainThread(() =>
        {
            lock (_lock)
            {
                _flushQueued = false;
                if (_dirty) WriteFile();
            }
        });
    }

    private bool WriteFile()
    {
        if (FilePath is null || Folder is null)
        {
            _dirty = false;
            return true;
        }
        var temp = Path.Combine(Folder, TempPrefix + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Folder);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error(Label, $"cannot save settings to {FilePath}: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                w.WriteStartObject(key);
                switch (value.Kind)
                {
                    case SettingKind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", value.Int);
                        break;
                    case SettingKind.Float:
                        w.WriteString("type", "float");
                        if (float.IsFinite(value.Float)) w.WriteNumber("value", value.Float);
                        else w.WriteString("value", value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", value.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void ReadFile()
    {
        var path = FilePath!;
        RemoveLeftoverTemps();
        if (!File.Exists(path)) return;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(path);
            problem = Parse(bytes);
            if (problem is null) RestrictMode(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read the file: {e.Message}";
        }
        if (problem is null) return;
        _values.Clear();
        SetAside(path, problem);
    }

    /// <summary>Fills the values from the file's bytes; returns why the file is unusable, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        try
        {
            var text = new UTF8Encoding(false, true).GetString(bytes);
            doc = JsonDocument.Parse(text);
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            return $"not valid JSON: {e.Message}";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (!TryReadValue(entry.Value, out var value))
                    return $"the entry \"{entry.Name}\" is not a typed value";
                _values[entry.Name] = value;
            }
        }
        return null;
    }

    private static bool TryReadValue(JsonElement e, out SettingValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String) return false;
        if (!e.TryGetProperty("value", out var v)) return false;
        switch (type.GetString())
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = SettingValue.Of(i);
                return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
                value = SettingValue.Of(f);
                return true;
            case "float" when v.ValueKind == JsonValueKind.String
                              && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named):
                value = SettingValue.Of(named);
                return true;
            case "string" when v.ValueKind == JsonValueKind.String:
                value = SettingValue.Of(v.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private void SetAside(string path, string problem)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
        try
        {
            File.Move(path, aside);
            RestrictMode(aside);
            _log.Error(Label, $"settings file unusable ({problem}); moved to {Path.GetFileName(aside)}; starting with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error(Label, $"settings file unusable ({problem}) and cannot be moved aside ({e.Message}); starting with defaults");
        }
    }

    private void RemoveLeftoverTemps()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var temp in Directory.EnumerateFiles(Folder!, TempPrefix + "*")) TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn(Label, $"cannot clean up temporary settings files: {e.Message}");
        }
    }

    private void RestrictMode(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (File.GetUnixFileMode(path) != OwnerOnly) File.SetUnixFileMode(path, OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn(Label, $"cannot restrict access to {Path.GetFileName(path)}: {e.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private enum SettingKind { Int, Float, String }

    private readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String)
    {
        public static SettingValue Of(int v) => new(SettingKind.Int, v, 0f, null);
        public static SettingValue Of(float v) => new(SettingKind.Float, 0, v, null);
        public static SettingValue Of(string v) => new(SettingKind.String, 0, 0f, v);
    }
}
