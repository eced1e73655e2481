/*
 * Hands the engine the names and builders of the sandbox, the framework's scenes and the games'
 * scenes. RegisterAll passes the engine to one Register method per group, so a new game needs its
 * own line there before its scenes can be opened by name.
 */
using Fidgetorium.Game.Games.BubblePopping;
using Fidgetorium.Game.Games.GlassWiping;
using Fidgetorium.Game.Scenes.Sandbox;

namespace Fidgetorium.Game.Scenes;

/// <summary>Every scene of the game by name, with the builder that makes it.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens when nothing else is asked for.</summary>
    public const string Start = "Comm_Main";

    /// <summary>
    /// Has to run before a scene is opened by name, Start included: Start is only a string and must
    /// equal a name registered here.
    /// </summary>
    public static void RegisterAll(GameEngine engine)
    {
        // The sandbox has no Register method, so its name and builder go in directly.
        engine.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        Fidgetorium.Game.Games.Popcorn.PopcornScene.Register(engine);
        FrameworkScenes.Register(engine);
        BubbleScenes.Register(engine);
        WipeGlassScenes.Register(engine);
        Games.GlassSmashing.GlassScenes.Register(engine);
        Fidgetorium.Game.Games.DiceRolling.RollDiceScenes.Register(engine);
        Fidgetorium.Game.Games.IronBall.GuildingIronBallScenes.Register(engine);
        Fidgetorium.Game.Games.MatchingPairs.FindSameScenes.Register(engine);
        Fidgetorium.Game.Games.PetalPulling.PetalScenes.Register(engine);
        Fidgetorium.Game.Games.NailHammering.HammerNailsScenes.Register(engine);
        Fidgetorium.Game.Games.Balloons.BalloonScenes.Register(engine);
        Fidgetorium.Game.Games.FaceKneading.FaceScenes.Register(engine);
        Fidgetorium.Game.Games.PencilSharpening.PencilScenes.Register(engine);
        Fidgetorium.Game.Games.Golf.GolfScenes.Register(engine);
        Fidgetorium.Game.Games.TargetFinding.FindTargetScenes.Register(engine);
    }
}
