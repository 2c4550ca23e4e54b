/*
 * Adds the runner with its model, the camera and the game controllers to a test scene whose two
 * flow machines the caller has already made. ShellFixture calls it while its scene is being built,
 * then finds the parts by object name, so the names used here matter.
 */
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Tests.Shell;

/// <summary>The runner, the camera and the components of "GameCore" that small scenes of the tests share.</summary>
internal static class GameCoreParts
{
    public static GlobalVariables Add(Scene s, GameObject core, FlowMachine flow, FlowMachine villains, string modelName, AnimationController clips)
    {
        var player = s.CreateObject("player");
        player.AddComponent<CharacterMover>();
        // The model is a child of the player, so it moves with it and is found by path, such as
        // "player/model" when modelName is "model".
        var model = s.CreateObject(modelName, player.Transform);
        model.AddComponent<AnimationStateMachine>().Controller = clips;
        s.CreateObject("Main Camera").AddComponent<Camera>();

        var globals = core.AddComponent<GlobalVariables>();
        globals.gameFSM = flow;
        globals.villainsFSM = villains;
        globals.playerController = model;
        core.AddComponent<Controller>();
        core.AddComponent<CameraController>();
        core.AddComponent<TrackGenerator>();
        core.AddComponent<AudioController>();
        core.AddComponent<Achievements>();
        core.AddComponent<PowerupController>();
        return globals;
    }
}
