using System.Numerics;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>Drives a <see cref="BezierMove"/> every frame once <see cref="open"/> is set to 1.</summary>
public sealed class PBezier : Component
{
    public const string Finished = "移动完毕";

    public int _segmentNum = 100;
    public Vector3 StartPos, ControlPos, EndPos;
    public float Speed = 100f;
    public GameObject? Targte;
    public BezierMove? _bezierMove;
    /// <summary>1 = start moving, 2 = moving.</summary>
    public int open;

    BezierMoveCompleteDel? done;

    protected override void Awake() => done = () => Engine.Log.Info(Finished);

    protected override void Update()
    {
        if (_bezierMove == null) return;
        if (open == 1)
        {
            open = 2;
            _bezierMove.Init(StartPos, ControlPos, EndPos, Targte, Speed, _segmentNum);
        }
        if (open == 2) _bezierMove.Move(done);
    }
}
