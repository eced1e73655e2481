using System.Numerics;

namespace Fidgetorium.Bench;

/// <summary>The 50 rigid bodies of the benchmark scene in their tray, and 20 looping tweens on plain objects.</summary>
public static class SceneExtras
{
    public static void AddBodiesAndTweens(GameEngine engine, GameObject root)
    {
        for (int i = 0; i < 20; i++)
            root.Transform.GetChild(i).DOScale(1.5f, 0.8f + 0.05f * i).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        // A tray: floor and four walls, so the bodies keep touching and the contact code stays busy.
        var floor = new GameObject("floor", root.Transform);
        floor.Transform.Position = new Vector3(4.5f, -0.5f, 2f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(14, 1, 8);
        foreach (var (pos, size) in new[]
        {
            (new Vector3(-2.5f, 1, 2), new Vector3(1, 3, 8)), (new Vector3(11.5f, 1, 2), new Vector3(1, 3, 8)),
            (new Vector3(4.5f, 1, -2.5f), new Vector3(14, 3, 1)), (new Vector3(4.5f, 1, 6.5f), new Vector3(14, 3, 1)),
        })
        {
            var wall = new GameObject("wall", root.Transform);
            wall.Transform.Position = pos;
            wall.AddComponent<BoxCollider>().Size = size;
        }
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject($"body{i}", root.Transform);
            go.Transform.Position = new Vector3(i % 10, 2 + i / 10, (i * 7) % 4);
            go.AddComponent<Rigidbody>();
            if (i % 2 == 0) go.AddComponent<SphereCollider>().Radius = 0.45f;
            else go.AddComponent<BoxCollider>().Size = new Vector3(0.9f);
        }
    }
}
