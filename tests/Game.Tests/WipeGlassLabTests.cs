/*
 * Checks the lab scene's two erasers and its image statistics, first on bare textures and then in
 * the loaded scene. The mask tests call SquareStamp directly: Reset makes the mask opaque and
 * TakeDirty empties the area marked for upload, so the next TakeDirty reports the stamp alone. The
 * caller holds the pending rectangle and passes it by ref from stamp to stamp, which lets a
 * cut-off stamp be uploaded later. The scene test drives the erasers by a direct move and a finger
 * drag, then reads back masks, material values and recorded draws.
 */
using Fidgetorium.Game.Games.GlassWiping;

namespace Fidgetorium.Game.Tests;

/// <summary>The two simple erasers and the image statistics, in the developer scene and on small masks.</summary>
public class WipeGlassLabTests
{
    /// <summary>
    /// Frames are stepped because part of the scene's work happens on a frame, not on load:
    /// RecTest2 records its command buffer on the first one and then drops it. The caller owns the
    /// driver and disposes it.
    /// </summary>
    static GameDriver Lab()
    {
        var d = new GameDriver();
        d.Engine.Scenes.LoadImmediately(WipeGlassScenes.LabScene);
        d.Host.Step(3);
        return d;
    }

    static T Find<T>(string name) where T : class => GameObject.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void The_effect_eraser_centres_its_stamp_on_the_screen_mask_and_skips_clear_texels()
    {
        var mask = new Texture2D(1080, 1920, "screen");
        var pending = default(RectInt);
        // A move at converted point (0, 0) with brush 4 stamps the square whose lower-left corner is (538, 958).
        Assert.True(SquareStamp.Stamp(mask, (0 + (1080 - 4) / 2), (0 + (1920 - 4) / 2), 4, true, ref pending));
        Assert.True(mask.Pixels.All(c => c.A == 0)); // a fresh texture is clear: nothing to change
        SquareStamp.Reset(mask);
        mask.TakeDirty();
        Assert.True(SquareStamp.Stamp(mask, 538, 958, 4, true, ref pending));
        Assert.Equal(new RectInt(538, 958, 4, 4), mask.TakeDirty());
        Assert.Equal(16, mask.Pixels.Count(c => c.A == 0));
        // True reports that the whole square fitted, not that a texel changed: this stamp finds
        // its 16 texels already clear and still succeeds.
        Assert.True(SquareStamp.Stamp(mask, 538, 958, 4, true, ref pending));
        Assert.True(mask.TakeDirty().IsEmpty, "the effect eraser skips texels already clear");
        Assert.True(SquareStamp.Stamp(mask, 538, 958, 4, false, ref pending));
        Assert.Equal(new RectInt(538, 958, 4, 4), mask.TakeDirty()); // the texture eraser sets them again
    }

    /// <summary>
    /// The square is refused outright although part of it lies inside: from x = −1 with side 4,
    /// columns 0 to 2 would fit. At the right edge the part that fits is cleared.
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(10, -2)]
    public void A_stamp_that_starts_left_of_or_below_the_mask_changes_nothing_and_uploads_nothing(int x, int y)
    {
        var mask = new Texture2D(32, 32, "mask");
        SquareStamp.Reset(mask);
        mask.TakeDirty();
        var pending = default(RectInt);
        Assert.False(SquareStamp.Stamp(mask, x, y, 4, false, ref pending));
        Assert.True(mask.TakeDirty().IsEmpty);
        Assert.True(mask.Pixels.All(c => c.A == 255));
    }

    [Fact]
    public void A_stamp_cut_off_at_the_right_edge_shows_with_the_next_stamp_that_completes()
    {
        var mask = new Texture2D(32, 32, "mask");
        SquareStamp.Reset(mask);
        mask.TakeDirty();
        var pending = default(RectInt);
        Assert.False(SquareStamp.Stamp(mask, 30, 0, 4, false, ref pending)); // two columns fit, the third is outside
        // Two columns of four rows give 8. A walk along the rows that stopped at its first outside
        // texel would have cleared only 2.
        Assert.Equal(8, mask.Pixels.Count(c => c.A == 0));
        Assert.True(mask.TakeDirty().IsEmpty);
        Assert.True(SquareStamp.Stamp(mask, 0, 20, 4, false, ref pending));
        var up = mask.TakeDirty();
        // The first square's part (x 30 to 32, y 0 to 4) waited in pending and is joined with the
        // second (x 0 to 4, y 20 to 24).
        Assert.True(up.X <= 30 && up.XMax >= 32 && up.Y <= 0 && up.YMax >= 24, "the cut-off texels go up with this stamp");
    }

    [Fact]
    public void The_lab_scene_shows_both_erasers_working_and_the_statistics_answer_0()
    {
        using var d = Lab();
        Assert.Empty(d.Faults);
        var texture = Find<UIEraserTexture>("eraser_texture");
        Assert.Same(texture.texRender, texture.material.GetTexture(UIEraserTexture.MaskProperty));
        Assert.True(texture.texRender!.Pixels.All(c => c.A == 255));
        texture.Move(new Vector2(20, 30));
        Assert.Equal(0, texture.texRender.GetPixel(21, 31).A);
        Assert.Equal(new Vector2(20, 30), texture.end);

        var effect = Find<UIEraserEffect>("eraser_effect");
        var screen = d.Engine.Screen;
        var centre = new Vector2(screen.Width / 2f, screen.Height / 2f);
        d.Host.Drag(new[] { centre, centre + new Vector2(40, 0) });
        Assert.False(effect.isMove);
        // 40 px right of the centre is 47.4 canvas units in the veil's rectangle; the stamp is centred on the mask from there.
        Assert.Equal(40 / screen.CanvasScale, effect.end.X, 3);
        // The end point 47.4 is truncated to 47, and taking half the brush off the centre makes
        // this texel the stamp's lower-left corner.
        Assert.Equal(0, effect.Mask.GetPixel(47 + (screen.Width - 4) / 2, (screen.Height - 4) / 2).A);
        var m = effect.OnRenderImage(null);
        Assert.Same(effect.Mask, m.GetTexture(UIEraserTexture.MaskProperty));
        Assert.Equal("Hidden/EraserEffect", m.Shader.Name);

        var example = Find<Example1>("Canvas");
        var stats = example.mResult_statistics!;
        Assert.Equal(0f, stats.ExecuteStatistics());
        Assert.Equal("Fail 0", Find<Text>("statistics_label").Value);
        Assert.Equal(new Vector4(256 / 9f, 256 / 9f, 0, 0), stats.mMat!.GetVector("_LoopImageSize"));
        Assert.Equal(new Vector4(9, 9, 4, 0), stats.mMat.GetVector("_SampleFilter"));
        Assert.Equal(new Vector4(0.05f, 0, 0, 0), stats.mMat.GetVector("_GainValue"));
        Assert.Same(example.image!.Texture, stats.mMat.GetTexture("_Image"));
        Assert.Equal((16, 16), (stats.TempRT!.Width, stats.TempRT.Height));
        // Rounding comes after squaring: 28.44² is about 809.1, so 810. Rounding the side first
        // would give 29² = 841.
        Assert.Contains(stats.mCommandBuffer!.Steps, s => s.Contains("draw 810 points", StringComparison.Ordinal)); // ceil(28.44²)

        var rec = Find<RecTest2>("drawItem");
        Assert.Null(rec.mCommandBuffer); // recorded on the first frame, then detached and disposed
        Assert.Equal(0f, rec.lastResult);
        Assert.Same(rec.mMaskRT!.Texture, rec.drawItem!.SharedMaterial!.GetTexture("_MaskTex"));
        d.Host.RunSeconds(1.2f);
        Assert.Equal(new Color(1, 1, 1, 0), rec.drawItem.SharedMaterial.Color);
        Assert.Equal(new Color32(0, 0, 0, 0), Find<Foo>("drawItem").firstPixel);
    }
}
