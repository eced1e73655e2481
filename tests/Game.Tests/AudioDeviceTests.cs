using System.Diagnostics;
using System.Globalization;
using Fidgetorium.Engine.Raylib;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.BubblePopping;
using Fidgetorium.Game.Games.GlassWiping;
using Fidgetorium.Game.Shell;
using Xunit.Abstractions;

namespace Fidgetorium.Game.Tests;

/// <summary>
/// The game played in its window into a real sound server, and what came out recorded and measured. Needs a display
/// and a PulseAudio server (.ci/run starts one with a null sink); without them the test says so and returns. The
/// game's stream is moved onto a null sink of its own for the test and that sink's monitor is recorded, so nothing
/// is heard and other programs playing at the same time do not count. FIDGETORIUM_AUDIO_KEEP names a folder to keep
/// the recording in (a WAV file).
/// </summary>
[Collection("GameWindow")]
public class AudioDeviceTests
{
    const int Rate = 44100;
    /// <summary>Quieter than this (dB on the loudness scale) is silence; a sound is heard above <see cref="Heard"/>.</summary>
    const float Silent = -60f, Heard = -40f;

    readonly ITestOutputHelper output;
    public AudioDeviceTests(ITestOutputHelper output) { this.output = output; }

    const string Stage = "{\"Datas\":[" +
        "{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"12\",\"sence\":\"PopEveryBubble\",\"stage\":\"1\",\"icon\":\"\"}," +
        "{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"1\",\"sence\":\"WipeGlass\",\"stage\":\"1\",\"icon\":\"\"}]}";

    /// <summary>What the script did, and when (seconds since the recording started).</summary>
    sealed record Moment(string What, double At);

    [Fact]
    public void Pops_wipes_and_jingles_come_out_at_their_moments_at_one_loudness_and_nothing_under_a_pause_or_mute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("skipped: no DISPLAY (run under xvfb-run to open the window)");
            return;
        }
        if (Run("pactl", "info") == null || Run("parec", "--version") == null)
        {
            output.WriteLine("skipped: no PulseAudio server to play into, or no pactl/parec (.ci/run starts a server with a null sink)");
            return;
        }

        using var driver = new GameDriver(tables: new Dictionary<string, string>
        {
            ["stage"] = Stage,
            ["popeverybubble"] = BubbleRig.Table(600, 0),
            ["wipeglass"] = WipeGlassRig.Table(600, 1),
        });
        DesktopShell.Install(driver.Engine);
        driver.Start();
        Comm_Main_Game.gameInstance!.clickMatch();
        var backdrop = PopEveryBubble.I;
        Assert.True(driver.RunUntil(() => PopEveryBubble.I is { } g && g.totalPetals > 0 && GameObject.Find(PopEveryBubble.GuideName) != null && driver.Engine.Gestures.Enabled, 5f));

        using var window = new WindowHost(driver.Engine, new WindowHostOptions { Width = 360, Height = 640, VSync = false });
        Assert.True(window.Audio.IsReady, "the sound server is up but the game found no audio device");
        var device = driver.Host.Device;
        driver.Engine.Input.Device = device; // the script is the finger
        var engine = driver.Engine;

        string recording = Path.Combine(Path.GetTempPath(), $"fidgetorium-audio-{Guid.NewGuid():N}.wav");
        using var sink = new TestSink();
        var clock = new Stopwatch();
        using var recorder = sink.Record(recording, clock);
        var script = new List<Moment>();
        void Mark(string what) => script.Add(new Moment(what, clock.Elapsed.TotalSeconds));
        // Frames at about 100 Hz (the display does not pace them under a virtual screen).
        void Frame() { window.RunFrame(); Thread.Sleep(5); }
        // The script's times count from a settled start: in the first second after the audio device opens, the sound
        // server is still settling the stream's buffer and sounds come out late and bunched up (seen here only, where
        // a sound is played at once; the game's first sound comes after its menu). On a busy machine (the engine's
        // tests run beside these) it took longer once: two clicks 150 ms apart came out together 1.9 s in.
        const double Settle = 2.5;
        void Until(double seconds) { while (clock.Elapsed.TotalSeconds < Settle + seconds) Frame(); }
        void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
        void Press(Key key) { device.SetKey(key, true); Frames(1); device.SetKey(key, false); Frames(1); }
        Vector2 At(GameObject go) => driver.Host.ScreenPointOf(go);
        // A press is acted on (and its sound started) in the frame that reads it: the moment is marked when that frame is done.
        void Tap(Vector2 p, string? what = null)
        {
            device.PointerPosition = p;
            device.SetButton(MouseButton.Left, true);
            Frame();
            if (what != null) Mark(what);
            Frame();
            device.SetButton(MouseButton.Left, false);
            Frames(2);
        }
        GameObject Bubble(int n) => GameObject.Find(n.ToString(CultureInfo.InvariantCulture))!;

        try
        {
            // Two interface clicks, then the first touch starts the round on the sheet's margin; then bubbles, mute, unmute.
            var click = engine.Resources.LoadSound("MUSIC/UI/Click");
            Until(0.3); engine.Audio.PlayOneShot(click); Mark("click");
            Until(0.45); engine.Audio.PlayOneShot(click); Mark("click");
            Until(0.6);
            Tap(At(GameObject.Find(OCPop.PlaneName)!) + new Vector2(0, -engine.Screen.Height * 0.4f));
            int first = PopManager.I!.nameI - PopManager.Bubbles + 1;
            double[] pops = { 1.2, 1.6, 2.0 };
            for (int i = 0; i < pops.Length; i++) { Until(pops[i]); Tap(At(Bubble(first + i)), "pop"); }
            Until(2.4); Press(Key.M);
            Until(2.6); Tap(At(Bubble(first + 3)), "muted pop");
            Until(3.1); Press(Key.M);
            Until(3.3); Tap(At(Bubble(first + 4)), "pop");

            // A fast swipe along the next row: a bubble a frame, each pop cutting the one before it short, and a cut
            // sound played again at once (where a stale sample would click).
            Until(3.6);
            device.PointerPosition = At(Bubble(first + PopManager.Columns));
            device.SetButton(MouseButton.Left, true);
            Frame();
            Mark("swipe");
            for (int c = 1; c < PopManager.Columns; c++) { device.PointerPosition = At(Bubble(first + PopManager.Columns + c)); Frame(); }
            device.SetButton(MouseButton.Left, false);
            Frames(2);

            // The result screen's victory jingle.
            Until(4.2);
            driver.Model.matchResult = true;
            driver.Model.isStop = true;
            engine.Scenes.LoadScene(BaseScene.ResultScene);
            Frame(); // the scene switch, and the jingle, happen at the end of this frame
            Mark("jingle");
            Until(6.8);

            // Wiping: the cloth loop plays while the finger wipes, holds under the pause panel and goes on after it.
            GameUserInfo.instance.level = 2;
            engine.Scenes.LoadScene(WipeGlass.SceneName);
            while (!(WipeGlass.I is { currWipeGlassItem: not null } && GameObject.Find(WipeGlass.GuideName) != null && engine.Gestures.Enabled) && clock.Elapsed.TotalSeconds < Settle + 12) Frame();
            Tap(new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.04f)); // the wall: the round starts
            var pane = WipeGlass.I!.panes!.pane1!.GetComponent<RectTransform>()!.GetScreenRect();
            double start = clock.Elapsed.TotalSeconds + 0.3;
            while (clock.Elapsed.TotalSeconds < start) Frame();
            device.PointerPosition = new Vector2(pane.XMin + 20, pane.YMax - 30);
            device.SetButton(MouseButton.Left, true);
            Frame();
            Mark("wipe");
            void Stroke(double until)
            {
                while (clock.Elapsed.TotalSeconds < until)
                {
                    double t = clock.Elapsed.TotalSeconds - start;
                    float u = (float)(0.5 + 0.5 * Math.Sin(t * 6));
                    device.PointerPosition = new Vector2(pane.XMin + 20 + u * (pane.Width - 40), pane.YMax - 30 - (float)(t * 40));
                    Frame();
                }
            }
            Stroke(start + 0.8);
            Press(Key.Escape); Mark("pause");
            while (clock.Elapsed.TotalSeconds < start + 1.6) Frame();
            Press(Key.Escape); Mark("resume");
            Stroke(start + 2.2);
            device.SetButton(MouseButton.Left, false);
            Frame();
            Mark("release");
            while (clock.Elapsed.TotalSeconds < start + 2.8) Frame();
        }
        finally
        {
            TestSink.Stop(recorder);
        }

        float[] samples;
        try { samples = ReadMono(recording); }
        finally { File.Delete(recording); }
        Keep(samples);
        foreach (var m in script) output.WriteLine($"{m.At,6:0.000}s  {m.What}");
        Assert.Empty(driver.Faults);
        Check(samples, script);
    }

    void Check(float[] samples, List<Moment> script)
    {
        Assert.True(samples.Length > Rate * 6, $"only {samples.Length / (double)Rate:0.0} s were recorded");
        var track = Loudness.Track(samples, Rate); // one value per 10 ms, each over the 100 ms from there
        // The loudest 100 ms lying wholly between the two times.
        float Max(double from, double to)
        {
            int a = Math.Max(0, (int)Math.Ceiling(from * 100)), b = Math.Min(track.Length, (int)((to - Loudness.WindowSeconds) * 100) + 1);
            float m = Loudness.Silence;
            for (int i = a; i < b; i++) m = Math.Max(m, track[i]);
            return m;
        }
        // The first sample above -50 dBFS from a time on: where a sound starts, to the sample.
        int OnsetAfter(double from)
        {
            for (int i = Math.Max(0, (int)(from * Rate)); i < samples.Length; i++) if (MathF.Abs(samples[i]) > 0.003f) return i;
            return -1;
        }

        // The recording starts a moment after the clock, and the sound reaches it a moment after it is played: line
        // the two up by the usual delay from a sound's moment to its first sample (a late one does not shift the rest).
        string[] sounds = { "click", "pop", "swipe", "jingle", "wipe" };
        var delays = script.Where(m => sounds.Contains(m.What)).Select(m => OnsetAfter(m.At - 0.15)).Zip(script.Where(m => sounds.Contains(m.What)),
            (at, m) => at < 0 ? double.NaN : at / (double)Rate - m.At).Where(d => !double.IsNaN(d)).Order().ToArray();
        Assert.True(delays.Length > 0, "nothing was heard at all");
        double lag = delays[delays.Length / 2];
        output.WriteLine($"delay from a sound's moment to the recording: {lag * 1000:0} ms (median of {delays.Length})");
        Assert.InRange(lag, -0.3, 0.3);
        Assert.True(Max(0, script[0].At + lag - 0.05) < Silent, "something played before the first sound");

        double T(Moment m) => m.At + lag;
        var report = new List<string>();
        var faults = new List<string>();
        void Expect(bool ok, string fault) { if (!ok) faults.Add(fault); }
        foreach (var m in script)
        {
            switch (m.What)
            {
                case "click":
                case "pop":
                case "swipe":
                case "jingle":
                case "wipe":
                {
                    int at = OnsetAfter(T(m) - 0.05);
                    double late = at / (double)Rate - T(m);
                    double length = m.What switch { "jingle" => 2.4, "wipe" => 0.8, "click" => 0.12, "swipe" => 0.4, _ => 0.3 };
                    float level = Max(T(m) - 0.05, T(m) + length);
                    report.Add($"{m.What} at {m.At:0.000} s: heard {late * 1000:0} ms from its moment, loudness {level:0.0} dB");
                    Expect(at >= 0 && late < 0.1, $"the {m.What} of {m.At:0.00} s is not heard at its moment ({late * 1000:0} ms)");
                    // A swipe is a dozen pops in a fifth of a second: louder than one, as it should be.
                    if (m.What != "swipe")
                        Expect(Math.Abs(level - SoundRecipes.ReferenceLoudness) <= 2f, $"the {m.What} of {m.At:0.00} s is at {level:0.0} dB");
                    // Every start, and in a swipe every cut and restart, is free of lone samples.
                    double checkedFor = m.What == "swipe" ? length : 0.03;
                    if (at >= 0 && LoneSample(samples, at / (double)Rate - 0.02, at / (double)Rate + checkedFor) is { } lone)
                        faults.Add($"a lone sample at the start of the {m.What} of {m.At:0.00} s: {lone}");
                    break;
                }
                case "muted pop":
                {
                    float level = Max(T(m) - 0.02, T(m) + 0.35);
                    report.Add($"muted pop at {m.At:0.000} s: {level:0.0} dB");
                    Expect(level < Silent, "a pop was heard while muted");
                    break;
                }
                case "pause":
                {
                    var resume = script.First(r => r.What == "resume");
                    float under = Max(T(m) + 0.05, T(resume) - 0.05), after = Max(T(resume), T(resume) + 0.4);
                    report.Add($"under the pause: {under:0.0} dB; after it: {after:0.0} dB");
                    Expect(under < Silent, $"the pause let {under:0.0} dB through");
                    Expect(after > Heard, "the wiping did not come back after the pause");
                    break;
                }
                case "release":
                {
                    float level = Max(T(m) + 0.05, T(m) + 0.5);
                    report.Add($"after the finger lifted: {level:0.0} dB");
                    Expect(level < Silent, "the wiping played on after the finger lifted");
                    break;
                }
            }
        }
        float peak = samples.Max(MathF.Abs);
        report.Add($"peak {20 * Math.Log10(peak):0.0} dBFS");
        Expect(peak < 0.97f, $"a sample at {peak:0.000} of full scale");
        foreach (var line in report) output.WriteLine(line);
        Assert.Empty(faults);
    }

    /// <summary>A lone sample standing out of its neighbours (a stale sample at a sound's start), or null.</summary>
    static string? LoneSample(float[] s, double from, double to)
    {
        int a = Math.Max(2, (int)(from * Rate)), b = Math.Min(s.Length - 2, (int)(to * Rate));
        for (int i = a; i < b; i++)
        {
            float x = MathF.Abs(s[i]);
            if (x < 0.01f) continue;
            float around = MathF.Max(MathF.Max(MathF.Abs(s[i - 2]), MathF.Abs(s[i - 1])), MathF.Max(MathF.Abs(s[i + 1]), MathF.Abs(s[i + 2])));
            if (around < x / 4) return $"{x:0.000} at {i / (double)Rate:0.0000} s";
        }
        return null;
    }

    /// <summary>The output of <paramref name="file"/> <paramref name="args"/>, or null when it cannot run or fails.</summary>
    static string? Run(string file, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
            string text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? text : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>A null sink made for one test, with this process's stream moved onto it; unloaded when disposed.</summary>
    sealed class TestSink : IDisposable
    {
        readonly string name = $"fidgetorium_test_{Environment.ProcessId}";
        readonly string module;

        public TestSink()
        {
            module = Run("pactl", $"load-module module-null-sink sink_name={name} rate={Rate} channels=2")?.Trim()
                ?? throw new InvalidOperationException("the sound server refused a null sink");
            int? stream = null;
            for (int tries = 0; tries < 50 && stream == null; tries++)
            {
                stream = OwnStream();
                if (stream == null) Thread.Sleep(20);
            }
            Assert.True(stream != null, "the game's stream is not on the sound server");
            Assert.NotNull(Run("pactl", $"move-sink-input {stream} {name}"));
        }

        /// <summary>parec on the sink's monitor into a WAV file: 16-bit stereo at 44.1 kHz.</summary>
        /// <summary>Starts <paramref name="clock"/> as the recorder starts, so the two timelines differ by the latency alone.</summary>
        public Process Record(string file, Stopwatch clock)
        {
            var p = Process.Start(new ProcessStartInfo("parec", $"-d {name}.monitor --format=s16le --rate={Rate} --channels=2 --file-format=wav \"{file}\"")
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            clock.Start();
            Thread.Sleep(200); // connected and recording
            if (p.HasExited) Assert.Fail("parec stopped: " + p.StandardError.ReadToEnd());
            return p;
        }

        public static void Stop(Process p)
        {
            Thread.Sleep(300); // the last sounds reach the recorder
            if (!p.HasExited) { p.Kill(); p.WaitForExit(); }
        }

        static int? OwnStream()
        {
            int? index = null;
            foreach (var line in (Run("pactl", "list sink-inputs") ?? "").Split('\n'))
            {
                var t = line.Trim();
                if (t.StartsWith("Sink Input #", StringComparison.Ordinal)) index = int.Parse(t["Sink Input #".Length..], CultureInfo.InvariantCulture);
                else if (t == $"application.process.id = \"{Environment.ProcessId}\"") return index;
            }
            return null;
        }

        public void Dispose() => Run("pactl", $"unload-module {module}");
    }

    /// <summary>The recording as mono samples (the two channels averaged), its WAV header skipped.</summary>
    static float[] ReadMono(string file)
    {
        var bytes = File.ReadAllBytes(file);
        int data = 44; // parec writes a plain 44-byte header; when cut short its sizes are not filled in
        for (int i = 12; i + 8 <= Math.Min(bytes.Length, 512); i++)
            if (bytes[i] == 'd' && bytes[i + 1] == 'a' && bytes[i + 2] == 't' && bytes[i + 3] == 'a') { data = i + 8; break; }
        int frames = (bytes.Length - data) / 4;
        var mono = new float[Math.Max(0, frames)];
        for (int f = 0; f < mono.Length; f++)
        {
            int l = BitConverter.ToInt16(bytes, data + f * 4), r = BitConverter.ToInt16(bytes, data + f * 4 + 2);
            mono[f] = (l + r) * 0.5f / short.MaxValue;
        }
        return mono;
    }

    void Keep(float[] mono)
    {
        string? folder = Environment.GetEnvironmentVariable("FIDGETORIUM_AUDIO_KEEP");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        var pcm = Array.ConvertAll(mono, v => (short)Math.Clamp((int)MathF.Round(v * short.MaxValue), -short.MaxValue, short.MaxValue));
        string file = Path.Combine(folder, "audio-device-test.wav");
        File.WriteAllBytes(file, new AudioClip("recording", pcm, Rate).ToWavBytes());
        output.WriteLine($"kept the recording as {file}");
    }
}
