namespace Fidgetorium.Engine.Settings;

/// <summary>A persistent key → string store (the player's progress and options).</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    string GetString(string key, string defaultValue = "");
    /// <summary>Stores at once (durably, for stores backed by a file).</summary>
    void SetString(string key, string value);
    void DeleteKey(string key);
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>
    /// True while the store keeps every change in memory only, because damage it found must be seen before anything
    /// on disk is replaced (see <see cref="FileSettingsStore"/>). Reads are not affected.
    /// </summary>
    bool WritesHeld => false;

    /// <summary>The damage has been seen: write what was held back, and from now on write every change at once.</summary>
    void ReleaseWrites() { }
}

/// <summary>A store held in memory only (tests, and runs that must not touch the disk).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    public bool HasKey(string key) => values.ContainsKey(key);
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value) => values[key] = value;
    public void DeleteKey(string key) => values.Remove(key);
    public IReadOnlyCollection<string> Keys => values.Keys;
}
