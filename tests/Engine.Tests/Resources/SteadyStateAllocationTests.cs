
/*
 * Warms up a frame of typical game calls, then measures the bytes that 100 more frames allocate on
 * this thread. The inner Frame method does cached loads, a sound query, text measuring and an
 * audio update, and the setup above it must have registered and started everything first.
 */
namespace Fidgetorium.Engine.Tests;

/// <summary>What game code calls every frame must not allocate once warmed up.</summary>
public class SteadyStateAllocationTests
{
    [Fact]
    public void Cached_loads_text_measuring_and_sound_queries_allocate_nothing()
    {
        using var host = Hosts.New();
        var res = host.Engine.Resources;
        res.RegisterSprite("UI/FindTarget/dot", () => new Sprite(ProceduralTextures.Checker(4, 4, 1, Color.White, Color.Black)));
        res.RegisterSound("MUSIC/PopEveryBubble/PopEveryBubble3", () => new AudioClip("click", new short[2205]));
        using var measurer = new SkiaTextMeasurer(FontTests.FontFile);
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = res.LoadSound("MUSIC/PopEveryBubble/PopEveryBubble3");
        // Looping keeps the short clip playing through all 150 frames, as Frame asserts IsPlaying
        // each time.
        source.Loop = true;
        source.Play();

        void Frame()
        {
            Assert.NotNull(res.LoadSprite("UI/FindTarget/dot"));
            // Asked for in other letter case than registered, so a lookup that made a lower-case
            // copy of the path would show up as allocation.
            Assert.NotNull(res.LoadSound("music/popeverybubble/popeverybubble3"));
            Assert.True(source.IsPlaying);
            Assert.True(measurer.MeasureWidth("Level 3 信息", 20f) > 0f);
            host.Engine.Audio.Update();
        }

        for (int i = 0; i < 50; i++) Frame(); // warm up (first calls and caches)
        // The counter covers the current thread only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
