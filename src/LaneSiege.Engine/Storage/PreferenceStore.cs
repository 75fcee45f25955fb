using System.Text.Json;

namespace LaneSiege.Engine.Storage;

/// <summary>Per-device key-value store of ints, floats and strings in one JSON file. Saving writes a temporary
/// file, flushes it to disk and renames it over the old one, so a crash mid-write keeps the previous file.
/// The host saves at the end of any frame that changed something.</summary>
public sealed class PreferenceStore
{
    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    private readonly SortedDictionary<string, Entry> _values = new(StringComparer.Ordinal);

    /// <summary>A store at <paramref name="path"/> (loaded now if it exists); null keeps it in memory only.</summary>
    public PreferenceStore(string? path = null)
    {
        Path = path;
        if (path is not null) Load(path);
    }

    public string? Path { get; }

    /// <summary>True when something changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Test hook: runs after half of the file has been written, to simulate a crash.</summary>
    internal Action? MidWriteHook { get; set; }

    /// <summary>The file of a profile: <c>$XDG_CONFIG_HOME</c> (or <c>~/.config</c>)<c>/LaneSiege/&lt;profile&gt;/preferences.json</c>.</summary>
    public static string DefaultPath(string profile = "default")
    {
        if (string.IsNullOrEmpty(profile) || profile.Length > 64 || !profile.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new ArgumentException("A profile name uses 1 to 64 letters, digits, '-' or '_'.", nameof(profile));
        var root = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(root))
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(root, "LaneSiege", profile, "preferences.json");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the file now (atomically); a no-op for an in-memory store.</summary>
    public void Save()
    {
        IsDirty = false;
        if (Path is null) return;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var bytes = Serialize();
        // Per process, so two games on one profile never write the same temporary file.
        var tmp = $"{Path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var half = bytes.Length / 2;
                fs.Write(bytes, 0, half);
                MidWriteHook?.Invoke();
                fs.Write(bytes, half, bytes.Length - half);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
        }
        catch
        {
            IsDirty = true; // try again at the end of a later frame
            try { File.Delete(tmp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == e) return;
        _values[key] = e;
        IsDirty = true;
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteGroup(w, "ints", Kind.Int);
            WriteGroup(w, "floats", Kind.Float);
            WriteGroup(w, "strings", Kind.String);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void WriteGroup(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (var (k, e) in _values)
        {
            if (e.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(k, e.Int); break;
                case Kind.Float: w.WriteNumber(k, (float)e.Float); break;
                default: w.WriteString(k, e.Text); break;
            }
        }
        w.WriteEndObject();
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in ints.EnumerateObject())
                    if (p.Value.TryGetInt64(out var v)) _values[p.Name] = new Entry(Kind.Int, v, 0, null);
            if (root.TryGetProperty("floats", out var floats))
                foreach (var p in floats.EnumerateObject())
                    if (p.Value.TryGetDouble(out var v)) _values[p.Name] = new Entry(Kind.Float, 0, v, null);
            if (root.TryGetProperty("strings", out var strings))
                foreach (var p in strings.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) _values[p.Name] = new Entry(Kind.String, 0, 0, p.Value.GetString());
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            // An unreadable file (hand-edited, disk fault) starts the device afresh rather than stopping the game.
            Console.Error.WriteLine($"Preferences at {path} could not be read ({e.Message}); starting empty.");
            _values.Clear();
        }
    }
}
