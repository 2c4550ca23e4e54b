using System.Globalization;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Powerups;

/// <summary>A pickup lying on the road: when the runner touches it, it goes back to the pool and hands over to its kind's handler.</summary>
public sealed class Powerup : Behaviour
{
    public Controller? controller;
    public TrackGenerator? trackGenerator;
    public AudioController? audioController;
    public PowerupController? powerupController;
    public TrackObject? trackObject;

    protected override void OnCreate()
    {
        var core = Scene!.Find("GameCore");
        controller = core?.GetComponent<Controller>();
        trackGenerator = core?.GetComponent<TrackGenerator>();
        audioController = core?.GetComponent<AudioController>();
        powerupController = core?.GetComponent<PowerupController>();
        trackObject = GetComponent<TrackObject>();
    }

    public void pickUp()
    {
        if (powerupController != null) powerupController.ReturnToPool(GameObject);
        audioController?.playSound("PowerupPoof", false);
        controller?.doAnEffect(Controller.EffetcType.PowerupPickUp);
        if (powerupController == null || trackObject == null) return;
        switch (trackObject.objectType)
        {
            case TrackObject.ObjectType.PowerupVacuum:
                powerupController.doVacuumCollected();
                break;
            case TrackObject.ObjectType.PowerupBomb:
                powerupController.doBombCollected();
                break;
            case TrackObject.ObjectType.PickableLetter:
                powerupController.doLetterCollected();
                break;
            case TrackObject.ObjectType.PickableFruit:
                powerupController.doFruitCollected();
                break;
        }
    }

    /// <summary>
    /// A fruit still on the road when the game closes says where it stood in the last frame: how far
    /// ahead and where on the screen, so that a closing screenshot can be checked for it.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        if (trackObject?.objectType != TrackObject.ObjectType.PickableFruit) return;
        var camera = Scene!.Find("Main Camera")?.GetComponent<Camera>();
        var runner = Scene.Find("player")?.Transform;
        if (camera == null || runner == null) return;
        float ahead = Transform.Position.Z - runner.Position.Z;
        if (ahead <= 0f) return;
        var fruits = Transform.Find("fruits");
        var centre = fruits?.Position ?? Transform.Position;
        if (camera.WorldToScreen(centre, Context.ScreenWidth, Context.ScreenHeight) is not { } at) return;
        string look = "fruit";
        if (fruits != null)
            for (int i = 0; i < fruits.ChildCount; i++)
                if (fruits.GetChild(i).GameObject.ActiveSelf) look = fruits.GetChild(i).GameObject.Name;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Power-ups: at the close a fruit ({0}) stood {1:0} m ahead, seen at ({2:0}, {3:0}) in a {4}x{5} window.",
            look, ahead, at.X, at.Y, Context.ScreenWidth, Context.ScreenHeight));
    }
}
