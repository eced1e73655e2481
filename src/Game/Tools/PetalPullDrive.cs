using System.Numerics;
using Fidgetorium.Game.Games.PetalPulling;

namespace Fidgetorium.Game.Tools;

/// <summary>
/// A finger pulling petals off the flower one after another, paced so that ten of the twelve go over the frames it is
/// given: each pull presses on a petal with no bee on it (and none flying to it), drags it outward over five frames
/// and lets go, so petals fall while the bees hop. Two petals stay on: the flower is never cleared.
/// </summary>
sealed class PetalPull : PlayDrive
{
    const int Pulls = 10, PullFrames = 5;
    PullOffPetals_Game? game;
    GameObject? held;
    Vector2 from, to;
    int pulled, skipped;

    public override string What => "pulling bee-free petals off one by one";

    protected override Vector2 StartTap => new(Engine.Screen.Width * 0.06f, Engine.Screen.Height * 0.4f);

    protected override void Start()
    {
        Level = game = PullOffPetals_Game.gameInstane ?? throw new InvalidOperationException("the petal level is not running");
        held = null;
        pulled = skipped = 0;
    }

    protected override void Drive(int frame)
    {
        int period = Math.Max(PullFrames + 4, Total / Pulls);
        int phase = frame % period;
        if (phase == 0)
        {
            held = pulled < Pulls ? FreePetal() : null;
            if (held == null) { skipped++; Device.SetButton(MouseButton.Left, false); return; }
            from = ScreenPointOf(held.Transform.Position);
            var outward = held.Transform.Position - PetalScenes.FlowerCentre;
            outward.Z = 0f;
            to = ScreenPointOf(held.Transform.Position + Vector3.Normalize(outward) * 1.6f);
            Device.PointerPosition = from;
            Device.SetButton(MouseButton.Left, true);
            return;
        }
        if (held == null) return;
        if (phase <= PullFrames)
        {
            Device.PointerPosition = Vector2.Lerp(from, to, phase / (float)PullFrames);
            return;
        }
        Device.SetButton(MouseButton.Left, false);
        held = null;
        pulled++;
    }

    GameObject? FreePetal()
    {
        foreach (var petal in game!.blockDic.Values)
        {
            if (!petal.CompareTag(PullOffPetals_Game.FreeTag) || petal.Transform.ChildCount > 0) continue;
            if (petal.GetComponent<PullOffPetals_Drag>() is not { state: 0 }) continue;
            bool aimedAt = false;
            for (int k = 1; k <= PullOffPetals_Game.Petals; k++)
                aimedAt |= game.Bee(k) is { InFlight: true } bee && bee.FlightTarget == petal;
            if (!aimedAt) return petal;
        }
        return null;
    }

    protected override string Report() => F($"{pulled} petals pulled, {game!.currPetals} counted as fallen, {game.flights} bee hops, {skipped} waits for a free petal");
}
