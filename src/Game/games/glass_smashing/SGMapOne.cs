using System.Numerics;
using Fidgetorium.Game.Components;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>Builds a round: the glass objects of the round's row, placed, scaled and given their movers.</summary>
public sealed class SGMapOne : Component
{
    public const string TemplateFolder = "Prefabs/SG1/";
    public const string MapObjTag = "SG_MapObj";

    public static SGMapOne? I => Live.Get<SGMapOne>();

    public List<string> path = new();
    public List<Vector3> mapObjInitPos = new();
    public List<Vector3> mapObjInitSca = new();
    public List<int> mapObjInitRunType = new();
    public List<float> mapObjInitRotSpeed = new();
    public List<int> localRunType = new();
    public List<Vector3> movEndPos = new();
    /// <summary>Rotations for <see cref="MapInit(int)"/>; nothing fills it.</summary>
    public List<Vector3> mapObjInitRot = new();
    public List<GameObject> mapObj = new();
    public int objNum;

    protected override void Awake() => Live.Set(this);

    /// <summary>Empties every list of the round.</summary>
    public void MapClean()
    {
        path.Clear();
        mapObjInitPos.Clear();
        mapObjInitSca.Clear();
        mapObjInitRunType.Clear();
        mapObjInitRotSpeed.Clear();
        localRunType.Clear();
        movEndPos.Clear();
        mapObjInitRot.Clear();
        mapObj.Clear();
        objNum = 0;
    }

    /// <summary>
    /// Fills the lists from <paramref name="row"/>. Entries a standing object does not need (a speed, a far end, an
    /// axis) may be missing; their places are kept with zeros so the lists stay parallel.
    /// </summary>
    public void Fill(SmashingGlassItem row)
    {
        objNum = row.resources.Count;
        for (int i = 0; i < objNum; i++)
        {
            path.Add(row.resources[i]);
            mapObjInitPos.Add(SmashingGlassItem.ParsePosition(row.startPositions[i]));
            mapObjInitSca.Add(SmashingGlassItem.ParseSize(row.sizes[i]));
            int act = ConfigNumber.Parse(row.acts[i]);
            mapObjInitRunType.Add(act);
            mapObjInitRotSpeed.Add(i < row.speeds.Count && act is 1 or 2 ? ConfigNumber.ParseFloat(row.speeds[i]) : 0f);
            movEndPos.Add(i < row.endPositions.Count && act == 2 ? SmashingGlassItem.ParsePosition(row.endPositions[i]) : Vector3.Zero);
            localRunType.Add(i < row.roundTypes.Count && act == 1 ? ConfigNumber.Parse(row.roundTypes[i]) : 0);
        }
    }

    /// <summary>Creates the round's objects at the top of the scene, tagged "SG_MapObj", with their movers.</summary>
    public void MapInit()
    {
        for (int i = 0; i < objNum; i++)
        {
            var go = Make(i);
            if (go == null) continue;
            go.Tag = MapObjTag;
        }
    }

    /// <summary>Builds as <see cref="MapInit()"/> but also turns each object by <see cref="mapObjInitRot"/> and does not tag it.</summary>
    public void MapInit(int s)
    {
        for (int i = 0; i < objNum; i++)
        {
            var go = Make(i);
            if (go != null && i < mapObjInitRot.Count) go.Transform.LocalEulerAngles = mapObjInitRot[i];
        }
    }

    GameObject? Make(int i)
    {
        // A missing template is reported by the resources (naming it) and the round goes on without that object.
        var template = Engine.Resources.LoadTemplate(TemplateFolder + path[i]);
        if (template == null) return null;
        var go = GameObject.Instantiate(template);
        mapObj.Add(go);
        go.Transform.Position = mapObjInitPos[i];
        go.Transform.LocalScale = mapObjInitSca[i];
        if (mapObjInitRunType[i] == 2)
        {
            var mover = go.AddComponent<MovingPlatform>();
            mover.speed = mapObjInitRotSpeed[i];
            mover.MovePosition = movEndPos[i];
        }
        else if (mapObjInitRunType[i] == 1)
        {
            var turner = go.AddComponent<RotationSelf>();
            turner.speed = mapObjInitRotSpeed[i];
            turner.type = localRunType[i];
        }
        return go;
    }
}
