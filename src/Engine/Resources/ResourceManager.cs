using System.Runtime.CompilerServices;

namespace Fidgetorium.Engine.Resources;

/// <summary>
/// Pictures, templates, text and sounds by the game's resource paths ("UI/WipeGlass/street",
/// "Prefabs/Comm/img_blackSplash", "Jsons/stage"). Paths ignore case and use '/' separators.
/// Files come from <see cref="EngineOptions.ResourceRoot"/> (indexed once, on first use); pictures,
/// templates and sounds made in code are registered under the same kind of path and made on first load.
/// Everything loaded is cached. A missing path logs one error naming it and loads as null.
/// A path of one kind is registered by one piece of code: a second registration from elsewhere is an error that
/// names the path and both places (found when the game registers its resources at start-up); the same place
/// registering again (a scene built a second time) keeps what was made.
/// </summary>
public sealed class ResourceManager
{
    static readonly string[] TextExtensions = { ".json", ".txt", ".csv" };
    static readonly string[] PictureExtensions = { ".svg", ".png", ".jpg", ".jpeg", ".webp" };
    static readonly string[] FontExtensions = { ".ttf", ".otf" };

    readonly GameEngine engine;
    Dictionary<string, string>? files; // "ui/wipeglass/street.svg" (any case) → full file path

    readonly Dictionary<string, Func<Sprite>> spriteMakers = new(ResourcePath.Comparer);
    readonly Dictionary<SpriteKey, Sprite?> sprites = new();
    readonly Dictionary<string, Func<GameObject>> templateBuilders = new(ResourcePath.Comparer);
    readonly Dictionary<string, GameObject?> templates = new(ResourcePath.Comparer);
    readonly Dictionary<string, string?> texts = new(ResourcePath.Comparer);
    readonly Dictionary<string, Func<AudioClip>> soundMakers = new(ResourcePath.Comparer);
    readonly Dictionary<string, AudioClip?> sounds = new(ResourcePath.Comparer);
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> prefetchedSounds = new(ResourcePath.Comparer);
    readonly Dictionary<string, Registration> registrations = new(ResourcePath.Comparer);
    readonly HashSet<string> reportedMisses = new(ResourcePath.Comparer);
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Texture2D>> prefetched = new(ResourcePath.Comparer);

    internal ResourceManager(GameEngine engine) { this.engine = engine; }

    /// <summary>The folder files are read from.</summary>
    public string Root => engine.Options.ResourceRoot;

    /// <summary>Measures text as the renderer draws it; <see cref="UseFont"/> sets one for the shipped font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Full path of the font file in use (set by <see cref="UseFont"/>), for the renderer to load.</summary>
    public string? FontPath { get; private set; }

    // ---------------------------------------------------------------- pictures

    /// <summary>Registers a picture made in code; it is made on first load and cached. See the class for a second registration.</summary>
    public void RegisterSprite(string path, Func<Sprite> make, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        ArgumentNullException.ThrowIfNull(make);
        path = ResourcePath.Normalize(path);
        if (!Claim("picture", path, file, line)) return;
        spriteMakers[path] = make;
        RemoveSprites(path);
    }

    /// <summary>
    /// The picture at <paramref name="path"/>: a registered one, or resources/&lt;path&gt;.svg rasterised at
    /// <paramref name="scale"/> times its own size (or a .png), cached by path and scale. Null when missing.
    /// Registered pictures are made once and ignore the scale.
    /// </summary>
    public Sprite? LoadSprite(string path, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = ResourcePath.Normalize(path);
        if (spriteMakers.TryGetValue(path, out var make)) scale = 1f;
        var key = new SpriteKey(path, scale);
        if (sprites.TryGetValue(key, out var cached)) return cached;

        Sprite? sprite = null;
        if (make != null)
        {
            try { sprite = make(); }
            catch (Exception ex) { engine.Log.Error($"picture '{path}' could not be made: {ex.Message}"); }
        }
        else if (FindFile(path, PictureExtensions) is { } file)
        {
            sprite = ReadPicture(path, file, scale);
        }
        else
        {
            ReportMissing("picture", path);
        }
        sprites[key] = sprite;
        return sprite;
    }

    /// <summary>The texture of the picture at <paramref name="path"/> (see <see cref="LoadSprite"/>).</summary>
    public Texture2D? LoadTexture(string path, float scale = 1f) => LoadSprite(path, scale)?.Texture;

    /// <summary>
    /// Starts rasterising the picture files under <paramref name="folders"/> (all of them when none is given) at
    /// their own size on background threads, in the order given, so that later loads find them ready. A load of a
    /// picture that is not done yet waits for it, or makes it at once if no thread has started it. Start-up only:
    /// it spends several cores for a few hundred milliseconds.
    /// </summary>
    public Task PrefetchPictures(params string[] folders)
    {
        var index = files ??= IndexFiles(Root);
        var order = new List<string>();
        var seen = new HashSet<string>(ResourcePath.Comparer);
        IEnumerable<string> prefixes = folders.Length > 0 ? folders.Append("") : new[] { "" };
        foreach (var prefix in prefixes)
            foreach (var (relative, file) in index)
            {
                if (!relative.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) continue;
                string ext = Path.GetExtension(relative);
                if (!PictureExtensions.Contains(ext, StringComparer.OrdinalIgnoreCase)) continue;
                string path = ResourcePath.Normalize(relative[..^ext.Length]);
                if (!seen.Add(path) || spriteMakers.ContainsKey(path)) continue;
                string name = ResourcePath.FileName(path), full = file;
                prefetched.TryAdd(path, new Lazy<Texture2D>(() => Decode(full, 1f, name), LazyThreadSafetyMode.ExecutionAndPublication));
                order.Add(path);
            }
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        // Handed out one at a time, in order: the first pictures are the ones the start waits for.
        var queue = System.Collections.Concurrent.Partitioner.Create(order, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        return Task.Run(() => Parallel.ForEach(queue, options, path =>
        {
            try { _ = prefetched[path].Value; }
            catch (Exception) { } // reported when the picture is loaded
        }));
    }

    static Texture2D Decode(string file, float scale, string name) =>
        file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)
            ? PictureLoader.RasterizeSvg(File.ReadAllText(file), scale, name)
            : PictureLoader.DecodeBitmap(File.ReadAllBytes(file), name);

    Sprite? ReadPicture(string path, string file, float scale)
    {
        string name = ResourcePath.FileName(path);
        try
        {
            var texture = scale == 1f && prefetched.TryRemove(path, out var early) ? early.Value : Decode(file, scale, name);
            return new Sprite(texture, name: name);
        }
        catch (Exception ex)
        {
            engine.Log.Error($"picture '{path}' could not be read from {file}: {ex.Message}");
            return null;
        }
    }

    void RemoveSprites(string path)
    {
        List<SpriteKey>? stale = null;
        foreach (var key in sprites.Keys)
            if (ResourcePath.Comparer.Equals(key.Path, path)) (stale ??= new()).Add(key);
        if (stale != null) foreach (var key in stale) sprites.Remove(key);
    }

    // ---------------------------------------------------------------- templates

    /// <summary>Registers a template builder (a "prefab"); it is built once, on first load, as a template. See the class for a second registration.</summary>
    public void RegisterTemplate(string path, Func<GameObject> build, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        ArgumentNullException.ThrowIfNull(build);
        path = ResourcePath.Normalize(path);
        if (!Claim("template", path, file, line)) return;
        templateBuilders[path] = build;
        templates.Remove(path);
    }

    /// <summary>
    /// The template at <paramref name="path"/>, built once through <see cref="ObjectRegistry.BuildTemplate"/>;
    /// callers instantiate it with <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/>. Null when missing.
    /// </summary>
    public GameObject? LoadTemplate(string path) =>
        LoadMade(path, templates, templateBuilders, "template", "built", static (rm, _, build) => rm.engine.Objects.BuildTemplate(build));

    // ---------------------------------------------------------------- text

    /// <summary>Registers text under a path (it then wins over a file of the same path).</summary>
    public void RegisterText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        texts[ResourcePath.Normalize(path)] = text;
    }

    /// <summary>The text of resources/&lt;path&gt;.json, .txt or .csv (the first that exists), or a registered text. Null when missing.</summary>
    public string? LoadText(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = ResourcePath.Normalize(path);
        if (texts.TryGetValue(path, out var cached)) return cached;
        string? text = null;
        if (FindFile(path, TextExtensions) is { } file)
        {
            try { text = File.ReadAllText(file); }
            catch (Exception ex) { engine.Log.Error($"text '{path}' could not be read from {file}: {ex.Message}"); }
        }
        else
        {
            ReportMissing("text", path);
        }
        texts[path] = text;
        return text;
    }

    // ---------------------------------------------------------------- sounds

    /// <summary>Registers a sound made in code (synthesised); it is made on first load and cached. See the class for a second registration.</summary>
    public void RegisterSound(string path, Func<AudioClip> make, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        ArgumentNullException.ThrowIfNull(make);
        path = ResourcePath.Normalize(path);
        if (!Claim("sound", path, file, line)) return;
        soundMakers[path] = make;
        sounds.Remove(path);
        prefetchedSounds.TryRemove(path, out _);
    }

    /// <summary>
    /// Starts making every registered sound that is not made yet on a background thread, so that the first play
    /// (a jingle when a result screen opens, the first pop) does not stop a frame while it is synthesised. A load
    /// of a sound not done yet waits for it. Start-up only; the sound makers must not touch the engine.
    /// </summary>
    public Task PrefetchSounds()
    {
        var order = new List<Lazy<AudioClip>>();
        foreach (var (path, make) in soundMakers)
        {
            if (sounds.ContainsKey(path)) continue;
            var lazy = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);
            if (prefetchedSounds.TryAdd(path, lazy)) order.Add(lazy);
        }
        return Task.Run(() =>
        {
            foreach (var lazy in order)
            {
                try { _ = lazy.Value; }
                catch (Exception) { } // reported when the sound is loaded
            }
        });
    }

    /// <summary>Every picture, template and sound registered in code, with where it was registered.</summary>
    public IReadOnlyCollection<Registration> Registrations => registrations.Values;

    /// <summary>
    /// True when <paramref name="path"/> of <paramref name="kind"/> is free (it is now taken by file:line), false when
    /// that place holds it already; throws when another place does.
    /// </summary>
    bool Claim(string kind, string path, string file, int line)
    {
        var by = new Registration(kind, path, Path.GetFileName(file) + ":" + line);
        string key = kind + "\n" + path;
        if (registrations.TryGetValue(key, out var held))
        {
            if (held.Registrant == by.Registrant) return false;
            throw new InvalidOperationException($"{kind} '{path}' is registered twice: by {held.Registrant} and by {by.Registrant}");
        }
        registrations.Add(key, by);
        return true;
    }

    /// <summary>The registered sound at <paramref name="path"/>, made once. Null when missing.</summary>
    public AudioClip? LoadSound(string path) => LoadMade(path, sounds, soundMakers, "sound", "made",
        static (self, path, make) => self.prefetchedSounds.TryRemove(path, out var early) ? early.Value : make());

    /// <summary>
    /// The cached result for <paramref name="path"/>, else the registered maker's result, made once (a miss or a
    /// failing maker is logged naming the path and cached as null).
    /// </summary>
    T? LoadMade<T>(string path, Dictionary<string, T?> cache, Dictionary<string, Func<T>> makers, string kind, string verb,
        Func<ResourceManager, string, Func<T>, T> run) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        path = ResourcePath.Normalize(path);
        if (cache.TryGetValue(path, out var cached)) return cached;
        T? made = null;
        if (makers.TryGetValue(path, out var maker))
        {
            try { made = run(this, path, maker); }
            catch (Exception ex) { engine.Log.Error($"{kind} '{path}' could not be {verb}: {ex.Message}"); }
        }
        else
        {
            ReportMissing(kind, path);
        }
        cache[path] = made;
        return made;
    }

    /// <summary>Loads by type, as the game's generic resource calls do: Sprite, Texture2D, GameObject (template), AudioClip or string.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Sprite)) return LoadSprite(path) as T;
        if (typeof(T) == typeof(Texture2D)) return LoadTexture(path) as T;
        if (typeof(T) == typeof(GameObject)) return LoadTemplate(path) as T;
        if (typeof(T) == typeof(AudioClip)) return LoadSound(path) as T;
        if (typeof(T) == typeof(string)) return LoadText(path) as T;
        throw new NotSupportedException($"resources of type {typeof(T).Name} are not loaded by path");
    }

    // ---------------------------------------------------------------- font

    /// <summary>
    /// Uses the font at <paramref name="path"/> (a file path, or a resource path such as "Fonts/GameFont")
    /// for measuring text and exposes it as <see cref="FontPath"/>. False (and an error logged) when it cannot be read;
    /// the previous measurer then stays.
    /// </summary>
    public bool UseFont(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? file = File.Exists(path) ? Path.GetFullPath(path) : FindFile(ResourcePath.Normalize(path), FontExtensions);
        if (file == null)
        {
            engine.Log.Error($"font '{path}' not found (looked in {Root})");
            return false;
        }
        try
        {
            var measurer = new SkiaTextMeasurer(file);
            (TextMeasurer as IDisposable)?.Dispose();
            TextMeasurer = measurer;
            FontPath = file;
            return true;
        }
        catch (Exception ex)
        {
            engine.Log.Error($"font '{path}' could not be read: {ex.Message}");
            return false;
        }
    }

    // ---------------------------------------------------------------- files

    /// <summary>Whether a picture maker is registered under <paramref name="path"/> (files are not looked at).</summary>
    public bool HasSpriteMaker(string path) => spriteMakers.ContainsKey(ResourcePath.Normalize(path));

    /// <summary>True when a file exists for the path with one of the given extensions (".svg", ".json", ...).</summary>
    public bool HasFile(string path, params string[] extensions) => FindFile(ResourcePath.Normalize(path), extensions) != null;

    string? FindFile(string path, string[] extensions)
    {
        var index = files ??= IndexFiles(Root);
        foreach (var ext in extensions)
            if (index.TryGetValue(path + ext, out var file)) return file;
        return null;
    }

    static Dictionary<string, string> IndexFiles(string root)
    {
        var index = new Dictionary<string, string>(ResourcePath.Comparer);
        if (!Directory.Exists(root)) return index;
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            index.TryAdd(relative, file);
        }
        return index;
    }

    /// <summary>Forgets the file index and the paths found missing, so files added since are found (loaded ones stay cached).</summary>
    public void Rescan()
    {
        files = null;
        RemoveMisses(sprites);
        RemoveMisses(texts);
    }

    static void RemoveMisses<TKey, TValue>(Dictionary<TKey, TValue?> cache) where TKey : notnull where TValue : class
    {
        List<TKey>? misses = null;
        foreach (var (key, value) in cache) if (value == null) (misses ??= new()).Add(key);
        if (misses != null) foreach (var key in misses) cache.Remove(key);
    }

    void ReportMissing(string kind, string path)
    {
        if (reportedMisses.Add(path + "\n" + kind)) engine.Log.Error($"{kind} '{path}' not found");
    }

    /// <summary>A resource made in code: its kind ("picture", "template", "sound"), its path and the code that registered it (file:line).</summary>
    public sealed record Registration(string Kind, string Path, string Registrant);

    readonly struct SpriteKey : IEquatable<SpriteKey>
    {
        public readonly string Path;
        public readonly float Scale;
        public SpriteKey(string path, float scale) { Path = path; Scale = scale; }
        public bool Equals(SpriteKey o) => Scale == o.Scale && ResourcePath.Comparer.Equals(Path, o.Path);
        public override bool Equals(object? obj) => obj is SpriteKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(ResourcePath.Comparer.GetHashCode(Path), Scale);
    }
}
