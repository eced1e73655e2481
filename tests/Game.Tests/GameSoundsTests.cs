/*
 * Measures the game's sounds as sample data, without a sound device, and checks what pausing,
 * volume and mute do to the mixed output. The first class loads the registered sounds once into a
 * shared lazy list, from which its tests take clips by path. The other two classes start a game,
 * put a MixerBackend in place of its audio backend where they need to listen, and call Render to
 * get the samples a player would hear. Input is followed by a few host steps before the state or
 * the output is read.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.GlassSmashing;
using Fidgetorium.Game.Games.GlassWiping;
using Fidgetorium.Game.Services.Desktop;

namespace Fidgetorium.Game.Tests;

/// <summary>Every sound the game registers at start-up, measured offline from its synthesised samples.</summary>
public class GameSoundsTests
{
    /// <summary>
    /// Built by the first test that asks and then shared. If loading throws, Lazy keeps the
    /// exception and each later use fails the same way.
    /// </summary>
    static readonly Lazy<(string Path, string Registrant, AudioClip Clip)[]> All = new(() =>
    {
        using var game = new HeadlessGame(); // registers everything, as the start does; a clash would throw here
        var res = game.Host.Engine.Resources;
        // ToArray must run inside this block, because the query is lazy and the game is disposed
        // on return. Ordinal order keeps the list the same under any culture.
        return res.Registrations.Where(r => r.Kind == "sound").OrderBy(r => r.Path, StringComparer.Ordinal)
            .Select(r => (r.Path, r.Registrant, res.LoadSound(r.Path)!)).ToArray();
    });

    public static TheoryData<string> Paths()
    {
        // Passes only the path, so each sound shows up as its own named test case; Clip finds the
        // samples again.
        var data = new TheoryData<string>();
        foreach (var s in All.Value) data.Add(s.Path);
        return data;
    }

    /// <summary>
    /// Single throws if the path is not registered or is listed twice.
    /// </summary>
    static AudioClip Clip(string path) => All.Value.Single(s => s.Path == path).Clip;

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_sound_is_short_soft_edged_under_the_ceiling_and_at_the_games_loudness(string path)
    {
        var clip = Clip(path);
        Assert.Equal(AudioMixer.SampleRate, clip.SampleRate);
        // Sounds under MUSIC/END/ may last up to 3; the limit for the others is 2.
        Assert.InRange(clip.Length, 0.03f, path.StartsWith("MUSIC/END/", StringComparison.Ordinal) ? 3f : 2f);
        float loudness = Loudness.ShortTerm(clip.Samples, clip.SampleRate);
        Assert.InRange(loudness, SoundRecipes.ReferenceLoudness - 0.5f, SoundRecipes.ReferenceLoudness + 0.5f);
        // Widened to int first, since Math.Abs throws for the short value -32768.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.True(peak <= SoundRecipes.Ceiling * short.MaxValue, $"{path} peaks at {peak}");
        // No hard edge at either end: the first half millisecond and the last sample are quiet.
        int head = clip.Samples.Take(22).Max(s => Math.Abs((int)s));
        // Both edge limits scale with the clip's own peak: at a peak of 20000 the head must stay
        // below 10000 and the last sample may reach 400.
        Assert.True(head < peak / 2, $"{path} starts with a click ({head} of {peak})");
        Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, peak / 50);
    }

    [Fact]
    public void Every_path_has_a_sound_of_its_own()
    {
        var sounds = All.Value;
        // A lower bound, so that an empty registry cannot satisfy the uniqueness checks below.
        Assert.True(sounds.Length >= 18, $"only {sounds.Length} sounds registered");
        // Two paths may share a sound only where the game reuses one on purpose: none does.
        Assert.Equal(sounds.Length, sounds.Select(s => s.Clip.Name).Distinct().Count());
        // Catches equal samples under different clip names. The hashes become text because
        // Distinct would compare byte arrays by reference.
        Assert.Equal(sounds.Length, sounds.Select(s => Convert.ToBase64String(System.Security.Cryptography.SHA1.HashData(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(s.Clip.Samples.AsSpan())))).Distinct().Count());
        // The cloth belongs to the wiping game; the glass game only borrows the path as its start clip.
        var wipe = sounds.Single(s => s.Path == WipeGlass.WipeClip);
        Assert.Equal("wipe_glass", wipe.Clip.Name);
        Assert.StartsWith("WipeGlassScenes.cs:", wipe.Registrant);
    }

    [Fact]
    public void The_four_glass_breaks_are_four_breaks_not_one_in_four_pitches()
    {
        // How each break's loudness rises and falls from one 10 ms step to the next (from 40 dB under the reference:
        // the tails' silence says nothing). One sound at four pitches has its cracks and shards at the same moments.
        var tracks = Enumerable.Range(1, 4).Select(k =>
        {
            // The four clips are at GlassClip plus 1 to 4. Samples are scaled to about -1 to 1
            // before measuring, and anything under the floor is raised to it, so quiet stretches
            // count as no change.
            var db = Loudness.Track(Array.ConvertAll(Clip(SmashingGlass.GlassClip + k).Samples, s => s / (float)short.MaxValue), AudioMixer.SampleRate)
                .Select(v => Math.Max(v, SoundRecipes.ReferenceLoudness - 40f)).ToArray();
            // Differences between neighbouring steps remove a constant offset in level, so a break
            // that is merely louder does not pass as a different one.
            return db.Zip(db.Skip(1), (a, b) => b - a).ToArray();
        }).ToArray();
        // Compares each pair once, six in all.
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
            {
                double r = Correlation(tracks[a], tracks[b]);
                // Identical movement gives 1. A track that never changes gives NaN, which fails
                // this comparison as well.
                Assert.True(r < 0.6, $"breaks {a + 1} and {b + 1} move together (r = {r:0.00})");
            }
    }

    [Fact]
    public void A_higher_pop_has_a_higher_pitch()
    {
        // Doubling the argument should about double the crossings; 1.5 leaves room. These are
        // totals, not rates, so a change in clip length also shifts the result.
        Assert.True(ZeroCrossings(SoundRecipes.Pop(2f).Samples) > 1.5f * ZeroCrossings(SoundRecipes.Pop(1f).Samples));
        Assert.Equal(SoundRecipes.Pop(1.1f).Samples, SoundRecipes.Pop(1.1f).Samples); // the same every start
    }

    /// <summary>
    /// Pearson correlation over the common length, the longer track being cut. For 1, 2, 3 and 2,
    /// 4, 6 the sums are 4, 2 and 8, giving 4 / sqrt(16) = 1.
    /// </summary>
    static double Correlation(float[] x, float[] y)
    {
        int n = Math.Min(x.Length, y.Length);
        double mx = x.Take(n).Average(), my = y.Take(n).Average(), sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < n; i++) { sxy += (x[i] - mx) * (y[i] - my); sxx += (x[i] - mx) * (x[i] - mx); syy += (y[i] - my) * (y[i] - my); }
        return sxy / Math.Sqrt(sxx * syy);
    }

    /// <summary>
    /// Counts sign changes, with zero taken as positive: 5, 0, -1, 3 has two, from 0 to -1 and from
    /// -1 to 3.
    /// </summary>
    static int ZeroCrossings(short[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }
}

/// <summary>Whatever pauses the game holds every sound that plays, and lets it go on after.</summary>
public class GameSoundPauseTests
{
    /// <summary>
    /// A sine with a period of 100 samples and a peak of 12000, about 0.37 of full scale, just
    /// above the threshold in Heard.
    /// </summary>
    static readonly AudioClip Tone = new("tone", Enumerable.Range(0, 4410).Select(i => (short)(MathF.Sin(i * MathF.Tau / 100f) * 12000)).ToArray());

    /// <summary>
    /// The 0.3 threshold is close to the tone's peak, so the tone counts as heard only at nearly
    /// full gain.
    /// </summary>
    static bool Heard(MixerBackend mix) => mix.Render(0.05f).Any(v => MathF.Abs(v) > 0.3f);

    [Theory]
    [InlineData("Esc")]
    [InlineData("focus")]
    [InlineData("house video")]
    [InlineData("message window")]
    public void A_pause_holds_the_level_sound_and_its_end_lets_it_go_on(string pause)
    {
        using var game = new ShellGame().Playing();
        var mix = new MixerBackend();
        // Replaced before the speaker plays, so that its sound goes to the mixer read below.
        game.Engine.Audio.Backend = mix;
        var speaker = new GameObject("speaker").AddComponent<AudioSource>();
        speaker.PlayOnAwake = false;
        speaker.Clip = Tone;
        // Looped so that the clip cannot run out during the test; silence then comes from the
        // pause alone.
        speaker.Loop = true;
        speaker.Play();
        Assert.True(Heard(mix));

        // Kept outside the switch because the second switch has to close the same overlay.
        HouseOverlay? video = null;
        // Each name starts its pause here and ends it in the matching case below. A name without a
        // case would pause nothing and fail the Paused assertion.
        switch (pause)
        {
            case "Esc": game.Host.TapKey(Key.Escape); break;
            case "focus": game.Shell.OnWindowFocus(false); break;
            case "house video": video = HouseOverlay.Show(game.Engine, OverlayKind.Video, PromoCatalog.All[0], null, null); break;
            case "message window": game.Engine.Log.Error("something broke"); break;
        }
        game.Host.Step(2);
        Assert.True(game.Engine.Audio.Paused);
        // The first 0.01 after the pause is thrown away, so a short tail is allowed; after that
        // each sample must be exactly zero.
        mix.Render(0.01f);
        Assert.All(mix.Render(0.3f), v => Assert.Equal(0f, v));

        switch (pause)
        {
            case "Esc": game.Host.TapKey(Key.Escape); break;
            // Ends the pause in two calls: focus returns first, then Resume is called.
            case "focus": game.Shell.OnWindowFocus(true); game.Shell.Resume(); break;
            case "house video": video!.Close(); break;
            case "message window": MessageBox.onClickOk(); break;
        }
        game.Host.Step(2);
        Assert.False(game.Engine.Audio.Paused);
        // Play is not called again, so the tone heard here is the held one going on.
        Assert.True(Heard(mix));
        Assert.True(speaker.IsPlaying);
    }
}

/// <summary>The master volume in the settings panel, and the soft click of every button.</summary>
public class GameVolumeTests
{
    /// <summary>
    /// The gain is the square of the fraction: 50 gives 0.5 * 0.5 = 0.25. Numbers are held to 0 to
    /// 100, while missing or unreadable text counts as 100.
    /// </summary>
    public static TheoryData<string?, int, float> Stored => new()
    {
        // stored text, the percentage read back, the master gain it plays at
        { null, 100, 1f },
        { "100", 100, 1f },
        { "50", 50, 0.25f },
        { "0", 0, 0f },
        { "250", 100, 1f },
        { "-3", 0, 0f },
        { "loud", 100, 1f },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void The_stored_volume_is_applied_at_start_and_a_damaged_one_plays_at_full(string? stored, int percent, float gain)
    {
        // A null case stores no key at all, as in a new installation.
        var settings = stored == null ? null : new Dictionary<string, string> { [Shell.ShellSettings.VolumeKey] = stored };
        using var d = Fw.Menu(Fw.Stage(1), settings);
        Assert.Equal(percent, Shell.ShellSettings.Volume);
        Assert.Equal(gain, d.Engine.Audio.MasterVolume, 4);
    }

    [Fact]
    public void The_settings_slider_sets_the_volume_remembers_it_and_shows_it_when_opened_again()
    {
        using var d = Fw.Menu(Fw.Stage(1));
        d.Click("Button_settings");
        var track = GameObject.Find("Slider_Volume")!.GetComponent<RectTransform>()!.GetScreenRect();
        // Drags from just inside the right end to the middle of the track; the range below allows
        // a few percent for where the pointer lands.
        d.Host.Drag(new[] { new Vector2(track.XMax - 2, track.Center.Y), new Vector2(track.XMin + track.Width * 0.5f, track.Center.Y) });
        Assert.InRange(Shell.ShellSettings.Volume, 48, 52);
        Assert.Equal(Shell.ShellSettings.Volume.ToString(System.Globalization.CultureInfo.InvariantCulture), d.Settings.GetString(Shell.ShellSettings.VolumeKey));
        Assert.Equal(Shell.ShellSettings.Gain(Shell.ShellSettings.Volume), d.Engine.Audio.MasterVolume, 4);
        Assert.Equal(Shell.ShellSettings.Volume + "%", GameObject.Find("State_Volume")!.GetComponent<Text>()!.Value);

        d.Click("Button_close");
        // Set while the panel is closed, so the reopened slider must read the current volume and
        // not show its old position.
        Shell.ShellSettings.Volume = 20; // changed elsewhere while closed
        d.Click("Button_settings");
        Assert.Equal(20f, GameObject.Find("Slider_Volume")!.GetComponent<Slider>()!.Value);
        Assert.Equal("20%", GameObject.Find("State_Volume")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_clicked_button_plays_a_soft_click_that_the_volume_and_mute_apply_to()
    {
        using var d = Fw.Menu(Fw.Stage(1));
        var mix = new MixerBackend();
        d.Engine.Audio.Backend = mix;
        // Each call renders the next 0.1 and returns its peak, so it must follow every click to
        // keep one click out of the next measurement.
        float Loudest() => mix.Render(0.1f).Max(MathF.Abs);

        d.Click("Button_settings");
        float full = Loudest();
        Assert.True(full > 0.05f, "no click");
        Shell.ShellSettings.Volume = 50;
        d.Click("Toggle_Vibration");
        // Volume 50 plays at gain 0.25. The comparison is with the click of another button, so it
        // also needs both to use an equally loud click.
        Assert.Equal(full * 0.25f, Loudest(), 2);
        Shell.ShellSettings.SoundOn = false;
        d.Click("Toggle_Vibration");
        // With sound off the output must be exactly zero, although the volume is still 50.
        Assert.Equal(0f, Loudest());
        Assert.Empty(d.Faults);
    }
}
