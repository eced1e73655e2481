using System.Numerics;
using Fidgetorium.Engine;

namespace Fidgetorium.Bench;

/// <summary>The 50 objects of the benchmark scene that use physics and tweens.</summary>
public static class SceneExtras
{
    public static void AddBodiesAndTweens(GameEngine engine, GameObject root)
    {
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject($"body{i}", root.Transform);
            go.Transform.Position = new Vector3(i % 10, 2 + i / 10, 0);
            if (i < 20)
                go.Transform.DOScale(1.5f, 0.8f + 0.05f * i).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
    }
}
