using System.Collections;
using System.Numerics;

namespace Fidgetorium.Game.Games.GlassWiping;

/// <summary>A temporary render target: a texture of its own size that is given back with <see cref="Release"/>.</summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height, string name) { Texture = new Texture2D(width, height, name) { Filter = FilterMode.Point }; }
    public Texture2D Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public bool Released { get; private set; }
    public void Release() => Released = true;
}

/// <summary>A recorded list of rendering steps, kept as their descriptions; recording does not draw anything.</summary>
public sealed class CommandList : IDisposable
{
    readonly List<string> steps = new();
    public CommandList(string name) { Name = name; }
    public string Name { get; }
    public IReadOnlyList<string> Steps => steps;
    public bool Disposed { get; private set; }
    public void Record(string step) => steps.Add(step);
    public void Dispose() { Disposed = true; steps.Clear(); }
}

/// <summary>
/// Prepares a GPU pass that counts the texels of a texture matching a colour: one point per grid square of the image,
/// each adding <see cref="RecGainValue"/> into a 16 × 16 target. The pass is recorded but has no read-back, so
/// <see cref="ExecuteStatistics"/> answers 0.
/// </summary>
public sealed class RealtimeImageStatistics
{
    public const string ShaderName = "Hidden/RealtimeImageStatisticsShader", ProfileName = "---Rec Test---";

    public Material? mMat;
    public Texture2D? mStatisticsTexture;
    public RenderTarget? mTempRT;
    public Texture2D? mResultTex2D;
    public CommandList? mCommandBuffer;
    public float mRecGainValue = 0.05f;
    public int mSingleVertGridSize;

    public RenderTarget? TempRT => mTempRT;
    public float RecGainValue { get => mRecGainValue; set => mRecGainValue = value; }

    public void Initialization(Texture2D statisticsTexture, Color statisticsColor, int singleVertGridSize, int sampleIgnoreNum, int sampleIgnoreNumMask)
    {
        mSingleVertGridSize = singleVertGridSize;
        mStatisticsTexture = statisticsTexture;
        mMat = new Material(Shader.Find(ShaderName), "image_statistics");
        mMat.SetTexture("_Image", statisticsTexture);
        float gw = statisticsTexture.Width / (float)singleVertGridSize, gh = statisticsTexture.Height / (float)singleVertGridSize;
        mMat.SetVector("_LoopImageSize", new Vector4(gw, gh, 0, 0));
        mMat.SetColor("_Rec_Color", statisticsColor);
        mMat.SetVector("_SampleFilter", new Vector4(singleVertGridSize, singleVertGridSize, sampleIgnoreNum, sampleIgnoreNumMask));
        mMat.SetVector("_GainValue", new Vector4(mRecGainValue, 0, 0, 0));
        mTempRT = new RenderTarget(16, 16, "statistics_temp");

        mCommandBuffer = new CommandList("statistics");
        mCommandBuffer.Record("begin sample " + ProfileName);
        mCommandBuffer.Record("set render target " + mTempRT.Texture.Name);
        mCommandBuffer.Record("clear depth and colour to (0, 0, 0, 0)");
        mCommandBuffer.Record("projection perspective 60 aspect 1 near 0.0001 far 1");
        mCommandBuffer.Record($"draw {(int)MathF.Ceiling(gw * gh)} points with {ShaderName} pass 0, identity");
        mCommandBuffer.Record("end sample " + ProfileName);
    }

    /// <summary>Nothing runs the recorded pass and nothing reads it back: the answer is 0.</summary>
    public float ExecuteStatistics() => 0f;

    public void Release()
    {
        mTempRT?.Release();
        mResultTex2D = null;
        mMat = null;
        mCommandBuffer?.Dispose();
    }
}

/// <summary>Shows the statistics target of a picture and its (always 0) result: "Success " or "Fail " and the value.</summary>
public sealed class Example1 : Component
{
    public Color recColor = Color.White;
    /// <summary>The measured picture. Set in the scene.</summary>
    public RawImage? image;
    public float mResult;
    public RealtimeImageStatistics? mResult_statistics;
    /// <summary>Where the immediate-mode interface draws: the target in a box and the label. Set in the scene.</summary>
    public RawImage? box;
    public Text? label;

    protected override void Start()
    {
        mResult_statistics = new RealtimeImageStatistics { RecGainValue = 0.05f };
        if (image?.Texture != null) mResult_statistics.Initialization(image.Texture, recColor, 9, 4, 0);
    }

    protected override void Update()
    {
        mResult = 0;
        if (box != null) box.Texture = mResult_statistics?.TempRT?.Texture;
        if (label != null) label.Value = (mResult > 0 ? "Success " : "Fail ") + mResult.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDisable() => mResult_statistics?.Release();
}

/// <summary>Draws 64 × 64 points of a blue picture into a 16 × 16 target once and logs its first pixel.</summary>
public sealed class Foo : Component
{
    public Color32 firstPixel;

    protected override void Start()
    {
        var blue = new Texture2D(64, 64, "foo_blue");
        blue.Fill(new Color32(0, 0, 255, 255));
        var mat = new Material(Shader.Find("Hidden/FooShader"), "foo");
        mat.SetTexture("_Image", blue);
        mat.SetVector("_ImageSize", new Vector4(64, 64, 0, 0));
        var target = new RenderTarget(16, 16, "foo_target");
        // The points are drawn by a shader that is not part of the game: the target keeps its cleared pixels.
        var read = new Texture2D(16, 16, "foo_read") { Filter = FilterMode.Point };
        target.Texture.Pixels.AsSpan().CopyTo(read.Pixels);
        firstPixel = read.GetPixel(0, 0);
        Engine.Log.Info("firstPixel: " + firstPixel);
        target.Release();
    }
}

/// <summary>
/// Records, on its first frame, a mask-brush pass over <see cref="drawItem"/> into a 256 × 256 mask with statistics
/// on it, logs the (0) result and fades the item's colour in over a second.
/// </summary>
public sealed class RecTest2 : Component
{
    /// <summary>Set in the scene.</summary>
    public MeshRenderer? drawItem;
    public GameObject? brushBall;
    public float xp = 1f;
    public RenderTarget? mMaskRT;
    public RealtimeImageStatistics? statistics;
    public Material? mCacheMaskBrushMat, mCacheMaskCombineMat;
    public CommandList? mCommandBuffer;
    /// <summary>True while the command list hangs on the main camera after everything else renders.</summary>
    public bool attached;
    public float lastResult = -1;

    protected override void Start()
    {
        mMaskRT = new RenderTarget(256, 256, "mask");
        statistics = new RealtimeImageStatistics { RecGainValue = 0.03f };
        statistics.Initialization(mMaskRT.Texture, Color.White, 9, 4, 1);
        mCommandBuffer = new CommandList("rec_test");
        attached = Camera.MainOf(Engine) != null;
        mCacheMaskBrushMat = new Material(Shader.Find("Hidden/MaskBrush_Update"), "mask_brush");
        mCacheMaskCombineMat = new Material(Shader.Find("Hidden/MaskCombine"), "mask_combine");
        drawItem?.SharedMaterial?.SetTexture("_MaskTex", mMaskRT.Texture);
    }

    protected override void Update()
    {
        if (mCommandBuffer == null) return;
        var brush = (brushBall?.Transform.Position ?? Vector3.Zero) * xp;
        mCommandBuffer.Record("temporary target _LastMaskTexCache 256x256, current, clear black");
        mCommandBuffer.Record($"global _BrushPoint = {brush}");
        mCommandBuffer.Record("global _ObjectToWorldMatrix = drawItem local-to-world");
        mCommandBuffer.Record("projection perspective 60 aspect 1 near 0.001 far 10");
        mCommandBuffer.Record("draw drawItem mesh with mask brush at (0, 0, -9)");
        mCommandBuffer.Record("target camera; temporary _TempRTID; copy mask; global _WaitCombine_BTex");
        mCommandBuffer.Record("copy _LastMaskTexCache into mask through mask combine; release temporaries");
        lastResult = statistics?.ExecuteStatistics() ?? 0f;
        Engine.Log.Info("r: " + lastResult.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StartCoroutine(Show());
        attached = false;
        mCommandBuffer.Dispose();
        mCommandBuffer = null;
    }

    IEnumerator Show()
    {
        float elapsed = 0;
        while (elapsed < 1f)
        {
            SetColor(Color.Lerp(new Color(0, 0, 0, 0), new Color(1, 1, 1, 1), elapsed / 1f));
            yield return null;
            elapsed += Engine.Time.DeltaTime;
        }
        SetColor(new Color(1, 1, 1, 0));
    }

    void SetColor(Color c) => drawItem?.SharedMaterial?.SetColor(Material.ColorProperty, c);

    protected override void OnDisable()
    {
        if (mCommandBuffer != null && Camera.MainOf(Engine) != null)
        {
            attached = false;
            mCommandBuffer.Dispose();
            mCommandBuffer = null;
        }
        mMaskRT?.Release();
        statistics?.Release();
    }
}
