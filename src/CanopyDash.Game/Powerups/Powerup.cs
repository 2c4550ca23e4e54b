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
}
