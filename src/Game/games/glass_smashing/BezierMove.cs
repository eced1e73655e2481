using System.Numerics;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>Called when a <see cref="BezierMove"/> reaches the last point of its curve.</summary>
public delegate void BezierMoveCompleteDel();

/// <summary>Moves an object point by point along a sampled quadratic Bézier curve, one step per <see cref="Move"/>.</summary>
public sealed class BezierMove : Component
{
    public const string NotInitialised = "没有初始化贝赛尔曲线的所有的路径点";

    public int _segmentNum = 100;
    public Vector3[] _allposArry = Array.Empty<Vector3>();
    public float _speed = 10f;
    public int _index;
    public GameObject? _moveTargte;
    public bool _isMoveComplete;

    public void Init(Vector3 startPos, Vector3 controlPos, Vector3 endPos, GameObject? moveTarget, float moveSpeed, int segmentNum)
    {
        _moveTargte = moveTarget;
        _speed = moveSpeed;
        _segmentNum = segmentNum;
        _allposArry = BezierUtils.GetBeizerList(startPos, controlPos, endPos, segmentNum);
        _isMoveComplete = false;
    }

    /// <summary>One step: toward the current point, or on to the next point once there.</summary>
    public void Move(BezierMoveCompleteDel? moveComplete)
    {
        if (_allposArry.Length == 0)
        {
            Engine.Log.Error(NotInitialised);
            return;
        }
        if (_isMoveComplete || _moveTargte == null) return;
        var p = _allposArry[Math.Clamp(_index, 0, _allposArry.Length - 1)];
        var t = _moveTargte.Transform;
        if (Vector3.Distance(t.Position, p) > 0.0001f)
        {
            t.Position = Slerp(t.Position, p, Math.Clamp(_speed * 1000f, 0f, 1f));
            return;
        }
        _index++;
        if (_index > _segmentNum - 1)
        {
            _index = _segmentNum - 1;
            moveComplete?.Invoke();
            _isMoveComplete = true;
        }
    }

    /// <summary>Spherical interpolation of position vectors: directions turn by angle, lengths change linearly.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la; var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        var rel = db - da * dot;
        var dir = rel.LengthSquared() < 1e-12f ? da : Vector3.Normalize(rel);
        var d = da * MathF.Cos(theta) + dir * MathF.Sin(theta);
        return d * (la + (lb - la) * t);
    }
}
