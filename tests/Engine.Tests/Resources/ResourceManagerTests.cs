/*
 * Checks how ResourceManager turns a path into a picture, template, text or sound, from files in a
 * resource folder or from makers registered in code. Each test gets its own temporary folder,
 * headless host and list of log entries, so caches and registrations do not leak between tests. A
 * typical test writes files or registers makers, loads by path, then checks the result, whether it
 * is the same object on a second load, and what was logged. Files have to be written before the
 * first lookup, because that lookup builds the file index.
 */
using SkiaSharp;

namespace Fidgetorium.Engine.Tests;

public class ResourceManagerTests : IDisposable
{
    // 20 × 10: the top half blue, the bottom half red, a half-transparent green square in the bottom-left corner.
    const string Street = """
        <svg xmlns="http://www.w3.org/2000/svg" width="20" height="10" viewBox="0 0 20 10">
          <rect x="0" y="0" width="20" height="5" fill="#0000ff"/>
          <rect x="0" y="5" width="20" height="5" fill="#ff0000"/>
          <rect x="0" y="7" width="3" height="3" fill="#00ff00" fill-opacity="0.5"/>
        </svg>
        """;

    readonly TempFolder root = new();
    readonly HeadlessHost host;
    readonly List<LogEntry> log = new();

    /// <summary>
    /// The host is made after the first file is written, but tests may still add files afterwards:
    /// the folder is indexed at the first lookup, not when the host starts.
    /// </summary>
    public ResourceManagerTests()
    {
        root.Write("UI/WipeGlass/street.svg", Street);
        host = new HeadlessHost(new EngineOptions { ResourceRoot = root.Path });
        // From here on the entries logged by this host are collected, so tests can count errors as
        // well as search them.
        host.Engine.Log.MessageReceived += log.Add;
    }

    ResourceManager Resources => host.Engine.Resources;

    /// <summary>
    /// The host goes first, so that the engine is shut down before its resource folder is deleted.
    /// </summary>
    public void Dispose() { host.Dispose(); root.Dispose(); }

    [Fact]
    public void Svg_is_rasterised_with_row_zero_at_the_bottom_and_straight_alpha()
    {
        var sprite = Resources.LoadSprite("UI/WipeGlass/street");
        Assert.NotNull(sprite);
        var tex = sprite!.Texture;
        Assert.Equal((20, 10), (tex.Width, tex.Height));
        Assert.Equal("street", sprite.Name);
        // SVG counts y downwards and the texture upwards: texture row 1 is SVG row 8, inside the
        // red half, and x = 10 is clear of the green square.
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixel(10, 1));  // bottom: red
        Assert.Equal(new Color32(0, 0, 255, 255), tex.GetPixel(10, 8));  // top: blue
        // Half-transparent green over red: composited as drawn (premultiplied inside Skia), stored straight.
        var corner = tex.GetPixel(1, 1);
        Assert.Equal(255, corner.A);
        // Half of 255 is about 127 for both green and red; the range leaves room for rounding in
        // the blend.
        Assert.InRange(corner.G, 120, 135);
        Assert.InRange(corner.R, 120, 135);
    }

    [Fact]
    public void Transparent_svg_pixels_are_stored_unpremultiplied()
    {
        root.Write("Icon/icon_8.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" fill="#ffffff" fill-opacity="0.25"/></svg>""");
        var p = Resources.LoadTexture("Icon/icon_8")!.GetPixel(2, 2);
        // Premultiplied storage would give about 64 here. Straight alpha keeps the colour at 255
        // and puts 0.25 × 255, about 64, in A alone.
        Assert.Equal(255, p.R);
        Assert.Equal(255, p.B);
        Assert.InRange(p.A, 60, 68);
    }

    [Fact]
    public async Task Prefetched_pictures_load_the_same_pixels_and_a_broken_one_is_still_reported_on_load()
    {
        root.Write("Icon/broken.svg", "<svg");
        root.Write("Icon/dot.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" fill="#00ff00"/></svg>""");
        // Rasterised without the manager, as the reference that the prefetched picture must match
        // pixel for pixel.
        var direct = PictureLoader.RasterizeSvg(Street, 1f, "street");

        // Deliberately not awaited yet: the load on the next line may run while the prefetch is
        // still working, and must still give one correct picture.
        var prefetch = Resources.PrefetchPictures("UI", "Icon");
        var street = Resources.LoadSprite("UI/WipeGlass/street")!.Texture; // may wait for, or make, the prefetched one
        // The time limit turns a hang into a failure. The await also shows that the broken file
        // does not make the whole prefetch throw.
        await prefetch.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(direct.Pixels, street.Pixels);
        Assert.Equal(new Color32(0, 255, 0, 255), Resources.LoadTexture("Icon/dot")!.GetPixel(1, 1));
        // After the prefetch has finished, the cache must still hold the texture handed out
        // earlier, not a second copy.
        Assert.Same(street, Resources.LoadSprite("ui/wipeglass/STREET")!.Texture);
        // 20 pixels × 0.1 = 2, so the full-size prefetched picture was not reused for this scale.
        Assert.Equal(2, Resources.LoadSprite("UI/WipeGlass/street", 0.1f)!.Texture.Width); // other scales are made as before

        // The prefetch met the broken file first, yet the load must still return null and log the
        // path, or the game would miss a picture without a word.
        Assert.Null(Resources.LoadSprite("Icon/broken"));
        Assert.Contains(log, e => e.Type == LogType.Error && e.Message.Contains("Icon/broken"));
    }

    [Fact]
    public void Pictures_are_cached_by_path_ignoring_case_and_by_scale()
    {
        var a = Resources.LoadSprite("UI/WipeGlass/street");
        Assert.Same(a, Resources.LoadSprite("ui/wipeglass/STREET"));
        Assert.Same(a, Resources.LoadSprite("UI\\WipeGlass\\street"));
        var big = Resources.LoadSprite("UI/WipeGlass/street", 2f);
        // Scale is part of the cache key, so the doubled picture (40 × 20) is a separate sprite
        // with its own cached entry.
        Assert.NotSame(a, big);
        Assert.Equal((40, 20), (big!.Texture.Width, big.Texture.Height));
        Assert.Same(big, Resources.LoadSprite("UI/WipeGlass/street", 2f));
    }

    [Fact]
    public void Png_files_load_the_right_way_up()
    {
        using (var bmp = new SKBitmap(2, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul))
        {
            bmp.SetPixel(0, 0, SKColors.White); bmp.SetPixel(1, 0, SKColors.White); // top row in the file
            // Bitmap row 0 is the top of the file and texture row 0 the bottom, so the two rows
            // must swap: white ends up at texture row 1, and the transparent pixel at (1, 0).
            bmp.SetPixel(0, 1, SKColors.Black); bmp.SetPixel(1, 1, new SKColor(0, 0, 0, 0));
            using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
            // WriteAllBytes does not create folders, so this one has to exist first.
            Directory.CreateDirectory(root.File("Item"));
            File.WriteAllBytes(root.File("Item/btn_game_3.png"), data.ToArray());
        }
        var tex = Resources.LoadTexture("Item/btn_game_3")!;
        Assert.Equal(new Color32(0, 0, 0, 255), tex.GetPixel(0, 0));
        Assert.Equal(0, tex.GetPixel(1, 0).A);
        Assert.Equal(new Color32(255, 255, 255, 255), tex.GetPixel(0, 1));
    }

    [Theory]
    [InlineData("picture")]
    [InlineData("template")]
    [InlineData("text")]
    [InlineData("sound")]
    public void A_missing_path_loads_as_null_and_is_reported_once(string kind)
    {
        // Loading three times with one expected error shows that a miss is remembered; a path
        // asked for every frame would otherwise flood the log.
        for (int i = 0; i < 3; i++)
        {
            object? loaded = kind switch
            {
                "picture" => Resources.LoadSprite("UI/Nope/missing"),
                "template" => Resources.LoadTemplate("UI/Nope/missing"),
                "text" => Resources.LoadText("UI/Nope/missing"),
                _ => Resources.LoadSound("UI/Nope/missing"),
            };
            Assert.Null(loaded);
        }
        // Single fails on no error as well as on two, and returns the entry for the message check.
        var error = Assert.Single(log, e => e.Type == LogType.Error);
        Assert.Contains("UI/Nope/missing", error.Message);
    }

    [Fact]
    public void A_broken_picture_file_is_reported_and_loads_as_null()
    {
        root.Write("UI/broken.svg", "<svg this is not");
        Assert.Null(Resources.LoadSprite("UI/broken"));
        Assert.Contains(log, e => e.Type == LogType.Error && e.Message.Contains("UI/broken"));
    }

    [Fact]
    public void Registered_pictures_are_made_once_and_win_over_files()
    {
        // Counts the maker's calls; it must stay at 1 although two loads with different spelling
        // and scale follow.
        int made = 0;
        var tex = ProceduralTextures.Checker(4, 4, 2, Color.White, Color.Black);
        Resources.RegisterSprite("UI/WipeGlass/street", () => { made++; return new Sprite(tex); });
        var a = Resources.LoadSprite("ui/wipeglass/street");
        // The scale applies to rasterising files. A registered picture ignores it, so this gives
        // the same sprite as the load without a scale.
        var b = Resources.LoadSprite("UI/WipeGlass/street", 3f);
        Assert.Same(tex, a!.Texture);
        Assert.Same(a, b);
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_failing_picture_maker_is_reported_and_loads_as_null()
    {
        // The maker throws inside LoadSprite, which must catch it, return null, and log both the
        // path and the exception's text.
        Resources.RegisterSprite("Prefabs/Comm/img_blackSplash", () => throw new InvalidOperationException("boom"));
        Assert.Null(Resources.LoadSprite("Prefabs/Comm/img_blackSplash"));
        Assert.Contains(log, e => e.Type == LogType.Error && e.Message.Contains("img_blackSplash") && e.Message.Contains("boom"));
    }

    [Fact]
    public void Templates_are_built_once_as_templates_and_instantiate_live()
    {
        int built = 0;
        // The maker builds ordinary objects, a parent with one child; the manager is what marks
        // the result as a template and keeps it out of the scene.
        Resources.RegisterTemplate("prefabs/Message", () =>
        {
            built++;
            // This local hides the temporary folder field of the same name inside the maker.
            var root = new GameObject("Message");
            new GameObject("Text", root.Transform);
            return root;
        });
        var t = Resources.LoadTemplate("Prefabs/Message");
        // The typed Load must share its cache with LoadTemplate and ignore case too, or a second
        // template would be built.
        Assert.Same(t, Resources.Load<GameObject>("prefabs/message"));
        Assert.Equal(1, built);
        Assert.True(t!.IsTemplate);
        // A template among the scene's roots would be treated as a live object.
        Assert.DoesNotContain(t, host.Engine.Objects.Roots);

        var copy = GameObject.Instantiate(t);
        // The copy drops the template mark, is active at once and brings its child along.
        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(1, copy.Transform.ChildCount);
    }

    [Fact]
    public void Text_comes_from_json_then_txt_then_csv_and_registered_text_wins()
    {
        // The .txt is written before the .json, so the result below comes from the extension's
        // rank and not from which file was there first.
        root.Write("Jsons/stage.txt", "txt");
        root.Write("Jsons/stage.json", "{\"json\":1}");
        root.Write("Jsons/table.csv", "a,b");
        Assert.Equal("{\"json\":1}", Resources.LoadText("Jsons/stage"));
        Assert.Equal("a,b", Resources.Load<string>("jsons/TABLE"));
        // Registered after the file's text was already loaded, so registering must also override
        // what an earlier load cached.
        Resources.RegisterText("Jsons/stage", "registered");
        Assert.Equal("registered", Resources.LoadText("Jsons/stage"));
    }

    [Fact]
    public void Registered_sounds_are_made_once()
    {
        int made = 0;
        // The maker is registered in one letter case and asked for in another; both spellings must
        // reach the one clip.
        Resources.RegisterSound("MUSIC/PopEveryBubble/PopEveryBubble3", () => { made++; return new AudioClip("pop", new short[441]); });
        var a = Resources.LoadSound("music/popeverybubble/popeverybubble3");
        Assert.NotNull(a);
        Assert.Same(a, Resources.Load<AudioClip>("MUSIC/PopEveryBubble/PopEveryBubble3"));
        Assert.Equal(1, made);
    }

    static AudioClip Squeak() => new("squeak", new short[100]);
    static AudioClip Cloth() => new("cloth", new short[100]);

    /// <summary>Two pieces of code that both register one path: each helper is one place in the code.</summary>
    static void RegisterCloth(ResourceManager r) => r.RegisterSound("MUSIC/WipeGlass_WipeGlass2", Cloth);
    /// <summary>
    /// Spelled in other letter case than in RegisterCloth, so a clash between the two shows that
    /// registered paths are compared ignoring case.
    /// </summary>
    static void RegisterSqueak(ResourceManager r) => r.RegisterSound("music/wipeglass_WIPEGLASS2", Squeak);

    [Fact]
    public void A_path_registered_from_two_places_is_an_error_naming_the_path_and_both()
    {
        RegisterCloth(Resources);
        // The clash throws at registration, before any load, and the message uses the spelling of
        // the second call.
        var error = Assert.Throws<InvalidOperationException>(() => RegisterSqueak(Resources));
        Assert.Contains("sound 'music/wipeglass_WIPEGLASS2'", error.Message);
        // Registrants are told apart by source file and line, which is why the helpers must stay
        // on separate lines.
        Assert.Matches(@"by ResourceManagerTests\.cs:\d+ and by ResourceManagerTests\.cs:\d+", error.Message);
        Assert.Equal("cloth", Resources.LoadSound("MUSIC/WipeGlass_WipeGlass2")!.Name); // the first one stands

        Resources.RegisterTemplate("Prefabs/Message", () => new GameObject("a"));
        // Same path but a different line from the call above, hence another place in the code and
        // an error. Sprites follow the same rule below.
        Assert.Throws<InvalidOperationException>(() => Resources.RegisterTemplate("Prefabs/Message", () => new GameObject("b")));
        Resources.RegisterSprite("UI/x", () => new Sprite(new Texture2D(1, 1)));
        Assert.Throws<InvalidOperationException>(() => Resources.RegisterSprite("UI/x", () => new Sprite(new Texture2D(2, 2))));
    }

    [Fact]
    public void The_same_place_registering_again_keeps_what_it_made_and_kinds_do_not_clash()
    {
        RegisterCloth(Resources);
        var first = Resources.LoadSound("MUSIC/WipeGlass_WipeGlass2");
        // The same line registers again, so this is no clash, and the clip already made must
        // survive.
        RegisterCloth(Resources); // the scene that registers it was built again
        Assert.Same(first, Resources.LoadSound("MUSIC/WipeGlass_WipeGlass2"));
        Resources.RegisterTemplate("MUSIC/WipeGlass_WipeGlass2", () => new GameObject("t")); // another kind of resource
        // Two entries, not three: the repeated sound registration adds none. The sort puts "sound"
        // before "template", and paths keep their registered spelling.
        Assert.Equal(
            new[] { ("sound", "MUSIC/WipeGlass_WipeGlass2"), ("template", "MUSIC/WipeGlass_WipeGlass2") },
            Resources.Registrations.Select(r => (r.Kind, r.Path)).OrderBy(r => r.Kind));
        Assert.All(Resources.Registrations, r => Assert.StartsWith("ResourceManagerTests.cs:", r.Registrant));
    }

    [Fact]
    public async Task Prefetched_sounds_are_made_once_off_the_main_thread_and_a_failing_maker_is_reported_at_load()
    {
        // Noted before the first await, since the code after it may resume on another thread.
        int made = 0, mainThread = Environment.CurrentManagedThreadId, madeOn = -1;
        Resources.RegisterSound("MUSIC/END/VICTORY", () => { made++; madeOn = Environment.CurrentManagedThreadId; return new AudioClip("jingle", new short[441]); });
        Resources.RegisterSound("MUSIC/END/FAIL", () => throw new InvalidOperationException("no notes"));
        // One maker throws during this prefetch, but the task must still complete normally; the
        // failure is kept for the load that asks for that sound.
        await Resources.PrefetchSounds().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, made);
        Assert.NotEqual(mainThread, madeOn);

        var clip = Resources.LoadSound("MUSIC/END/VICTORY");
        Assert.NotNull(clip);
        Assert.Same(clip, Resources.LoadSound("MUSIC/END/VICTORY"));
        // Still 1 after two loads: the prefetched clip is used and not made again.
        Assert.Equal(1, made);
        Assert.Null(Resources.LoadSound("MUSIC/END/FAIL"));
        Assert.Contains(log, e => e.Type == LogType.Error && e.Message.Contains("MUSIC/END/FAIL") && e.Message.Contains("no notes"));
    }

    [Fact]
    public void Files_are_indexed_once_until_rescanned()
    {
        // Even a miss builds the index, which is what makes the file written next invisible until
        // Rescan.
        Assert.Null(Resources.LoadText("Jsons/late"));
        root.Write("Jsons/later.json", "[]");
        Assert.Null(Resources.LoadText("Jsons/later")); // the index was built before the file existed
        Resources.Rescan();
        Assert.Equal("[]", Resources.LoadText("Jsons/later"));
    }

    /// <summary>
    /// Normalising turns backslashes into slashes, merges doubled slashes and trims spaces and
    /// outer slashes. Letter case is kept; ignoring it is left to the lookup.
    /// </summary>
    [Theory]
    [InlineData("UI/WipeGlass/street", "UI/WipeGlass/street")]
    [InlineData("/UI//WipeGlass/street/", "UI/WipeGlass/street")]
    [InlineData("UI\\WipeGlass\\street", "UI/WipeGlass/street")]
    [InlineData(" Icon/icon_8 ", "Icon/icon_8")]
    public void Paths_are_normalised(string raw, string expected) => Assert.Equal(expected, ResourcePath.Normalize(raw));

    [Fact]
    public void A_clean_path_is_not_copied()
    {
        var p = "Item/btn_game_3";
        // Same compares references: an already clean path must come back as the same string, so
        // that repeated loads cost no allocation.
        Assert.Same(p, ResourcePath.Normalize(p));
    }
}
