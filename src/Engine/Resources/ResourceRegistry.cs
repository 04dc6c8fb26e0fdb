namespace Hearth;

/// <summary>
/// Templates, sprites, sounds and shaders under resource paths ("Prefabs/ui_popup_msgbox", "Sprites/stage_bg/bg_3").
/// Generated assets are made on first use and cached; a file with the same path in the content folder
/// (path + ".png", ".wav" or ".fs") overrides the generated one, so art can be dropped in without code.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly PlatformLog _log;
    private readonly Dictionary<string, Func<Node>> _templates = new(StringComparer.Ordinal);
    private readonly Assets<Sprite> _sprites;
    private readonly Assets<SoundClip> _sounds;
    private readonly Dictionary<string, string> _shaders = new(StringComparer.Ordinal);
    private readonly List<Func<string, Sprite?>> _spriteFallbacks = new();

    public ResourceRegistry(PlatformLog log)
    {
        _log = log;
        _sprites = new Assets<Sprite>(this, "sprite", ".png", "PNG", MaxPngBytes, DecodeSprite);
        _sounds = new Assets<SoundClip>(this, "sound", ".wav", "WAV", MaxWavBytes, static (path, _, wav) => WavCodec.Decode(path, wav));
    }

    /// <summary>A content PNG as a sprite, or null (told) when it would take the folder's sprites past their budget.</summary>
    private Sprite? DecodeSprite(string path, string file, byte[] png)
    {
        var size = PngCodec.ReadSize(png);
        long pixels = size is { } wh ? (long)wh.Width * wh.Height : 0;
        // Taken from the budget before decoding, so two workers cannot both squeeze past it.
        if (pixels > 0 && Interlocked.Add(ref _contentPixels, pixels) > ContentPixelBudget)
        {
            Interlocked.Add(ref _contentPixels, -pixels);
            Skip(file, $"its {pixels} pixels would take the content folder's sprites past {ContentPixelBudget}");
            return null;
        }
        try { return new Sprite(path, PngCodec.Decode(png)); }
        catch
        {
            if (pixels > 0) Interlocked.Add(ref _contentPixels, -pixels);
            throw;
        }
    }

    /// <summary>Folder whose files override generated assets; null for none.</summary>
    public string? ContentDirectory { get; set; }

    // Caps on what one content file may be: a sprite's PNG, a sound's WAV (a few minutes of music), a shader.
    public const long MaxPngBytes = 32L * 1024 * 1024;
    public const long MaxWavBytes = 64L * 1024 * 1024;
    public const long MaxShaderBytes = 256 * 1024;

    /// <summary>Pixels all content sprites together may take (1 GiB of RGBA); overrides past it are skipped.</summary>
    public long ContentPixelBudget { get; set; } = 256L * 1024 * 1024;

    private long _contentPixels;
    private readonly object _skipGate = new();
    private readonly List<string> _skipped = new();

    /// <summary>Content files passed over (not a regular file, too large, unreadable), each with why.</summary>
    public IReadOnlyList<string> SkippedContent { get { lock (_skipGate) return _skipped.ToList(); } }

    /// <summary>Raised (on whichever thread made the asset) for each content file passed over: its path inside the folder, and why.</summary>
    public event Action<string, string>? ContentSkipped;

    private readonly HashSet<string> _skippedFiles = new(StringComparer.Ordinal);

    private void Skip(string file, string why)
    {
        string text = $"content file '{file}' skipped: {why}";
        lock (_skipGate)
        {
            // An asset asked for again tries its file again; the player hears of it once.
            if (!_skippedFiles.Add(file)) return;
            _skipped.Add(text);
        }
        _log.Error(text);
        string inside = ContentDirectory is { } root ? Path.GetRelativePath(Path.GetFullPath(root), file) : file;
        ContentSkipped?.Invoke(inside, why);
    }

    /// <summary>A content file's bytes, or null (told) when it is not one to read.</summary>
    private byte[]? ReadContent(string file, long maxBytes)
    {
        try { return BoundedFile.ReadAllBytes(file, maxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Skip(file, e.Message);
            return null;
        }
    }

    public IReadOnlyCollection<string> TemplatePaths => _templates.Keys;
    public IReadOnlyCollection<string> SpritePaths => _sprites.Paths;
    public IReadOnlyCollection<string> SoundPaths => _sounds.Paths;
    public IReadOnlyCollection<string> ShaderNames => _shaders.Keys;

    // ---- templates ----

    public void RegisterTemplate(string path, Func<Node> build) => _templates[path] = build;

    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    /// <summary>Builds a fresh detached copy of a template; null (logged) when the path is unknown.</summary>
    public Node? BuildTemplate(string path)
    {
        if (!_templates.TryGetValue(path, out var build))
        {
            _log.Error($"template '{path}' not found");
            return null;
        }
        var n = build();
        return n;
    }

    /// <summary>
    /// Builds a template and attaches it (creation steps run when it joins the live tree). For a template with
    /// <see cref="KeepFinishedCopies"/>, a copy destroyed earlier is handed out again when there is one.
    /// </summary>
    public Node? Instantiate(string path, Node parent)
    {
        if (_shelves.TryGetValue(path, out var shelf) && parent.Runtime is { } rt)
        {
            var kept = rt.TakeFromShelf(shelf);
            if (kept != null)
            {
                kept.SetParent(parent);
                return kept;
            }
            var made = BuildTemplate(path);
            if (made != null)
            {
                made.Shelf = shelf;
                made.CaptureMade();
                // Room on the shelf for every copy made, now, so putting one back (often in a quiet frame) never grows it.
                shelf.Made++;
                shelf.Free.EnsureCapacity(Math.Min(shelf.Made, shelf.Max));
            }
            made?.SetParent(parent);
            return made;
        }
        var n = BuildTemplate(path);
        n?.SetParent(parent);
        return n;
    }

    private readonly Dictionary<string, TemplateShelf> _shelves = new(StringComparer.Ordinal);

    /// <summary>
    /// Copies of this template made by <see cref="Instantiate"/> are kept when destroyed (up to
    /// <paramref name="max"/>) and handed out again, for effects made on every hit. Their behaviours put back
    /// their own state in <see cref="Behaviour.OnReuse"/>; a scene load drops what is kept.
    /// </summary>
    public void KeepFinishedCopies(string path, int max = 128) =>
        _shelves[path] = new TemplateShelf(path, Math.Max(1, max));

    /// <summary>Kept copies waiting on the template's shelf (0 for templates that keep none).</summary>
    public int KeptCopies(string path) => _shelves.TryGetValue(path, out var s) ? s.Free.Count : 0;

    internal IEnumerable<TemplateShelf> Shelves => _shelves.Values;

    // ---- sprites ----

    public void RegisterSprite(string path, Func<Sprite?> make) => _sprites.Register(path, make);

    /// <summary>
    /// Starts making a registered sprite on a worker thread, so a large one (a screen's backdrop) is ready when
    /// the screen is built. Asking before it is done waits for it; the sprite is the same either way.
    /// </summary>
    public void PrefetchSprite(string path) => _sprites.Prefetch(path, onlyWhenProvided: true);

    public void RegisterSprite(Sprite sprite) => RegisterSprite(sprite.Name, () => sprite);

    /// <summary>Makes sprites for paths nobody registered (families such as "fx/click_{n}").</summary>
    public void AddSpriteFallback(Func<string, Sprite?> make) => _spriteFallbacks.Add(make);

    public bool HasSprite(string path) => _sprites.IsRegistered(path) || GetSprite(path, logMissing: false) != null;

    /// <summary>The sprite at a path (content folder first), or null, logged, when nothing provides it.</summary>
    public Sprite? GetSprite(string path, bool logMissing = true)
    {
        if (_sprites.TryCached(path, out var cached)) return cached;
        var s = _sprites.Take(path);
        for (int i = 0; i < _spriteFallbacks.Count && s == null; i++) s = _spriteFallbacks[i](path);
        if (s == null && logMissing) _log.Error($"sprite '{path}' not found");
        // A missing sprite asked for quietly is remembered as missing; one asked for aloud is looked for again.
        if (s != null || !logMissing) _sprites.Keep(path, s);
        return s;
    }

    // ---- sounds ----

    public void RegisterSound(string path, Func<SoundClip?> make) => _sounds.Register(path, make);

    /// <summary>
    /// Starts making a sound on a worker thread, so a long clip (the music loop) is ready by the time a screen asks
    /// for it. Asking before it is done waits for it; the clip is the same either way.
    /// </summary>
    public void PrefetchSound(string path) => _sounds.Prefetch(path, onlyWhenProvided: false);

    /// <summary>A sound is being made on a worker and is not done yet (asking for it now would wait).</summary>
    public bool IsSoundPending(string path) => _sounds.IsPending(path);

    public SoundClip? GetSound(string path, bool logMissing = true)
    {
        if (_sounds.TryCached(path, out var cached)) return cached;
        var c = _sounds.Take(path);
        if (c == null && logMissing) _log.Error($"sound '{path}' not found");
        _sounds.Keep(path, c);
        return c;
    }

    // ---- shaders ----

    /// <summary>Registers a fragment shader's GLSL source under a name ("Shaders/fade").</summary>
    public void RegisterShader(string name, string fragmentSource) => _shaders[name] = fragmentSource;

    public string? GetShaderSource(string name)
    {
        var file = ContentDirectory == null ? null : SafeContentPath(name, ".fs");
        if (file != null && File.Exists(file) && ReadContent(file, MaxShaderBytes) is { } source)
        {
            // A byte order mark breaks the shader compiler.
            int bom = source.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            try { return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(source, bom, source.Length - bom); }
            catch (System.Text.DecoderFallbackException) { Skip(file, "not UTF-8 text"); }
        }
        return _shaders.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Resolves a resource path inside the content folder; null when it would leave the folder.</summary>
    private string? SafeContentPath(string path, string extension)
    {
        var root = Path.GetFullPath(ContentDirectory!);
        var full = Path.GetFullPath(Path.Combine(root, path + extension));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Drops cached sprites and sounds (e.g. after the content folder changed).</summary>
    public void ClearCache()
    {
        Interlocked.Exchange(ref _contentPixels, 0);
        _sprites.ClearCache();
        _sounds.ClearCache();
    }

    /// <summary>
    /// One kind of generated asset: makers by path, what was made, what workers are making, and the content
    /// folder's file of the same path that overrides the maker.
    /// </summary>
    private sealed class Assets<T>(ResourceRegistry owner, string kind, string extension, string format, long maxBytes,
        Func<string, string, byte[], T?> decode)
        where T : class
    {
        private readonly Dictionary<string, Func<T?>> _makers = new(StringComparer.Ordinal);
        private readonly Dictionary<string, T?> _made = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Task<T?>> _inFlight = new(StringComparer.Ordinal);

        public IReadOnlyCollection<string> Paths => _makers.Keys;

        public bool IsRegistered(string path) => _makers.ContainsKey(path);

        public void Register(string path, Func<T?> make)
        {
            _makers[path] = make;
            _made.Remove(path);
            _inFlight.Remove(path);
        }

        public void Prefetch(string path, bool onlyWhenProvided)
        {
            if (_made.ContainsKey(path) || _inFlight.ContainsKey(path)) return;
            // The file to try and the maker are picked here, so the worker reads nothing the main thread may change.
            string? file = File(path);
            if (!_makers.TryGetValue(path, out var make) && file == null && onlyWhenProvided) return;
            _inFlight[path] = Task.Run(() => Make(path, file, make));
        }

        public bool IsPending(string path) => _inFlight.TryGetValue(path, out var t) && !t.IsCompleted;

        public bool TryCached(string path, out T? value) => _made.TryGetValue(path, out value);

        /// <summary>What a worker made (waiting for it), else made now.</summary>
        public T? Take(string path) => _inFlight.Remove(path, out var pending) ? pending.GetAwaiter().GetResult()
            : Make(path, File(path), _makers.GetValueOrDefault(path));

        public void Keep(string path, T? value) => _made[path] = value;

        public void ClearCache()
        {
            _made.Clear();
            _inFlight.Clear();
        }

        private string? File(string path) => owner.ContentDirectory == null ? null : owner.SafeContentPath(path, extension);

        /// <summary>The content folder's file, else the registered maker's asset; touches no cache, so it may run on any thread.</summary>
        private T? Make(string path, string? file, Func<T?>? make)
        {
            T? made = null;
            if (file != null && System.IO.File.Exists(file) && owner.ReadContent(file, maxBytes) is { } bytes)
            {
                try { made = decode(path, file, bytes); }
                catch (Exception e) when (e is not OutOfMemoryException) { owner.Skip(file, $"not a readable {format}: {e.Message}"); }
            }
            if (made == null && make != null)
            {
                try { made = make(); }
                catch (Exception e) { owner._log.Error($"{kind} '{path}' failed to generate: {e.Message}"); }
            }
            return made;
        }
    }
}

/// <summary>Finished copies of one template, waiting to be handed out again.</summary>
internal sealed class TemplateShelf(string path, int max)
{
    public string Path { get; } = path;
    public int Max { get; } = max;
    public readonly Stack<Node> Free = new();
    /// <summary>Copies made for this shelf so far.</summary>
    public int Made;
}
