/*
 * Tests how the window's place is remembered, in three layers: WindowPlacement as text, ClampOnto
 * for fitting a placement to the present monitors, and WindowMemory for deciding when to write.
 * The memory tests pass the clock in as plain numbers, so settling is checked without waiting. The
 * store is in memory and is read back after each step to see whether a write took place.
 */
using Fidgetorium.Engine.Raylib;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.Game.Tests;

/// <summary>Remembering the window: the stored text, keeping it on a monitor, and when it is written.</summary>
public class ShellWindowTests
{
    /// <summary>
    /// Two monitors side by side: Left spans x 0 to 1920, Right 1920 to 3200. Right is also 56
    /// lower in height, which matters for tall windows.
    /// </summary>
    static readonly ScreenArea Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    [Fact]
    public void A_placement_is_stored_as_text_and_read_back()
    {
        // A negative x is valid, as a window may hang over the left edge or stand on a monitor
        // there.
        var p = new WindowPlacement(-40, 25, 540, 960, true);
        Assert.Equal("-40,25,540,960,1", p.Format());
        Assert.True(WindowPlacement.TryParse(p.Format(), out var back));
        Assert.Equal(p, back);
    }

    /// <summary>
    /// Refused are missing text, too few or too many fields, a flag or number that does not parse,
    /// a width or height that is not positive, and fractions.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("10,10,540,960")]
    [InlineData("10,10,540,960,1,7")]
    [InlineData("10,10,540,960,yes")]
    [InlineData("10,x,540,960,0")]
    [InlineData("10,10,0,960,0")]
    [InlineData("10,10,540,-960,0")]
    [InlineData("10.5,10,540,960,0")]
    public void Damaged_placement_text_is_refused(string? text) =>
        Assert.False(WindowPlacement.TryParse(text, out _));

    /// <summary>
    /// Each row holds a reason, the saved placement and the expected one. Off the right edge: 1920
    /// - 540 = 1380. On the unplugged monitor: x becomes 3200 - 540 = 2660, and y drops from 100 to
    /// 1024 - 960 = 64 so that the bottom fits. Size changes only when the window is larger than
    /// its monitor, as with 1300 to 1024.
    /// </summary>
    public static TheoryData<string, WindowPlacement, WindowPlacement> Clamps => new()
    {
        { "inside: kept", new(100, 60, 540, 960, false), new(100, 60, 540, 960, false) },
        { "off the right edge: pulled in", new(1500, 60, 540, 960, false), new(1380, 60, 540, 960, false) },
        { "above the top: pulled down", new(100, -300, 540, 960, false), new(100, 0, 540, 960, false) },
        { "mostly on the second monitor: kept there", new(2000, 40, 540, 960, false), new(2000, 40, 540, 960, false) },
        { "taller than its monitor: shrunk", new(2000, 0, 600, 1300, true), new(2000, 0, 600, 1024, true) },
        { "on an unplugged monitor far right: onto the nearest", new(5000, 100, 540, 960, false), new(2660, 64, 540, 960, false) },
        { "far up left: onto the nearest", new(-3000, -2000, 540, 960, false), new(0, 0, 540, 960, false) },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void A_placement_is_kept_on_a_visible_monitor(string because, WindowPlacement saved, WindowPlacement expected)
    {
        var placed = saved.ClampOnto(new[] { Left, Right });
        Assert.True(expected == placed, $"{because}: got {placed}");
    }

    /// <summary>
    /// An empty list gives nothing to clamp against, so even x = -9000 comes back unchanged.
    /// </summary>
    [Fact]
    public void Without_monitor_information_the_placement_is_kept() =>
        Assert.Equal(new WindowPlacement(-9000, 5, 540, 960, false), new WindowPlacement(-9000, 5, 540, 960, false).ClampOnto(Array.Empty<ScreenArea>()));

    [Fact]
    public void A_change_is_written_once_the_window_has_kept_it_a_moment()
    {
        var store = new MemorySettingsStore();
        var memory = new WindowMemory(store);
        Assert.Null(memory.Load());
        var a = new WindowPlacement(10, 20, 540, 960, false);
        var b = a with { X = 300 };

        memory.Observe(a, 0.0);
        memory.Observe(a, 0.3);
        Assert.False(store.HasKey(WindowMemory.Key));
        // The settle time runs from the first sighting at 0.0; the repeat at 0.3 neither restarts
        // it nor completes it.
        memory.Observe(a, 0.0 + WindowMemory.SettleSeconds);
        Assert.Equal(a.Format(), store.GetString(WindowMemory.Key));

        // Dragging: every frame a new place, nothing written until it rests.
        for (int i = 0; i < 10; i++) memory.Observe(a with { X = 10 + i * 30 }, 1.0 + i * 0.1);
        Assert.Equal(a.Format(), store.GetString(WindowMemory.Key));
        // The drag ended at X = 280, so 300 is one more change and the wait starts anew at 2.0.
        memory.Observe(b, 2.0);
        memory.Observe(b, 2.0 + WindowMemory.SettleSeconds);
        Assert.Equal(b.Format(), store.GetString(WindowMemory.Key));

        memory.Observe(null, 3.0); // minimised: nothing changes
        memory.Observe(null, 9.0);
        Assert.Equal(b.Format(), store.GetString(WindowMemory.Key));
    }

    [Fact]
    public void Full_screen_keeps_the_windowed_rectangle_and_closing_writes_at_once()
    {
        var store = new MemorySettingsStore();
        var saved = new WindowPlacement(50, 40, 600, 1000, false);
        store.SetString(WindowMemory.Key, saved.Format());
        var memory = new WindowMemory(store);
        Assert.Equal(saved, memory.Load());

        // Only the full-screen flag is taken from this placement. Storing its 1920 by 1080 would
        // lose the size to return to when full screen is left.
        memory.Flush(new WindowPlacement(0, 0, 1920, 1080, true)); // closed while full screen
        Assert.Equal((saved with { Fullscreen = true }).Format(), store.GetString(WindowMemory.Key));

        var moved = new WindowPlacement(70, 90, 540, 960, false);
        memory.Observe(moved, 0.0);
        // Observe has just seen this place at 0.0 and would still be waiting; Flush writes it
        // without the settle time.
        memory.Flush(moved);
        Assert.Equal(moved.Format(), store.GetString(WindowMemory.Key));
    }

    [Fact]
    public void Damaged_stored_text_reads_as_no_placement()
    {
        var store = new MemorySettingsStore();
        store.SetString(WindowMemory.Key, "somewhere");
        // Load answers null as it does for an empty store, so a caller has a single case to
        // handle.
        Assert.Null(new WindowMemory(store).Load());
    }
}
