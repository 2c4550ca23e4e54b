using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.UI;

/// <summary>Switches on a list of interface objects when the scene starts.</summary>
public sealed class UIEnabler : Behaviour
{
    public List<GameObject> UIItemsToEnable = new();

    protected override void OnCreate()
    {
        foreach (var item in UIItemsToEnable) item?.SetActive(true);
    }
}
