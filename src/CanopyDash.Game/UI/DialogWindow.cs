using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;

namespace CanopyDash.Game.UI;

/// <summary>
/// The game's one modal message box: a message with Yes and No, or a single Ok, shown and hidden
/// with a scale tween on the box and an alpha tween on the dimming background. Its state is
/// class-wide so that any component can open it; the answer goes to the one callback slot.
/// </summary>
public sealed class DialogWindow : Behaviour
{
    public enum DialogType { OkOnly = 0, YesNo = 1 }
    public enum DialogResult { Yes = 0, No = 1, Ok = 2 }
    public delegate void OnResult(DialogResult result);

    public static GameObject? dialogWindowRoot;
    public static Label? lblDialogMessage;
    public static Button btnDialogYes = null!;
    public static Button btnDialogNo = null!;
    public static Button btnDialogOk = null!;
    public static TweenScale scaleAnimaiton = null!;
    public static TweenAlpha alphaAnimaiton = null!;
    public static bool dialogState;
    public static OnResult? onResultMethod;

    protected override void OnCreate()
    {
        var scene = Scene!;
        dialogWindowRoot = scene.Find("dialogWindow");
        lblDialogMessage = scene.Find("lblDialogMessage")?.GetComponent<Label>();
        btnDialogYes = scene.Find("btnDialogYes")!.GetComponent<Button>()!;
        btnDialogNo = scene.Find("btnDialogNo")!.GetComponent<Button>()!;
        btnDialogOk = scene.Find("btnDialogOk")!.GetComponent<Button>()!;
        scaleAnimaiton = scene.Find("sprDialog")!.GetComponent<TweenScale>()!;
        alphaAnimaiton = scene.Find("dialogMenuBg")!.GetComponent<TweenAlpha>()!;
        dialogState = false;

        scaleAnimaiton.OnFinished.Add(onAnimationFinish);
        Bind(btnDialogYes, DialogResult.Yes);
        Bind(btnDialogNo, DialogResult.No);
        Bind(btnDialogOk, DialogResult.Ok);
    }

    private void Bind(Button button, DialogResult result)
    {
        button.OnClick.Clear();
        button.OnClick.Add(() => onResultDialog(result));
    }

    protected override void OnFirstFrame() => dialogWindowRoot?.SetActive(false);

    public static void showDialog(DialogType dialogType, string message)
    {
        dialogState = true;
        scaleAnimaiton.PlayForward();
        alphaAnimaiton.PlayForward();
        switch (dialogType)
        {
            case DialogType.OkOnly:
                btnDialogYes.GameObject.SetActive(false);
                btnDialogNo.GameObject.SetActive(false);
                btnDialogOk.GameObject.SetActive(true);
                break;
            case DialogType.YesNo:
                btnDialogYes.GameObject.SetActive(true);
                btnDialogNo.GameObject.SetActive(true);
                btnDialogOk.GameObject.SetActive(false);
                break;
        }
        if (lblDialogMessage != null) lblDialogMessage.Text = message;
        dialogWindowRoot?.SetActive(true);
    }

    public static void closeDialog()
    {
        dialogState = false;
        scaleAnimaiton.PlayReverse();
        alphaAnimaiton.PlayReverse();
    }

    /// <summary>Runs whenever the box's scale tween finishes; after a close it hides and resets the dialog.</summary>
    public static void onAnimationFinish()
    {
        var log = scaleAnimaiton.Scene?.Context.Log;
        if (dialogState)
        {
            log?.Info("Dialog: shown, its buttons take clicks.");
            return;
        }
        log?.Info("Dialog: hidden.");
        btnDialogYes.GameObject.SetActive(true);
        btnDialogNo.GameObject.SetActive(true);
        btnDialogOk.GameObject.SetActive(true);
        if (lblDialogMessage != null) lblDialogMessage.Text = "";
        dialogWindowRoot?.SetActive(false);
    }

    public void onResultDialog(DialogResult result) => onResultMethod?.Invoke(result);

    /// <summary>The back key on an open dialog: the answer that keeps things as they are (No, or Ok when that is the only button).</summary>
    public static void dismiss()
    {
        if (!dialogState) return;
        onResultMethod?.Invoke(btnDialogNo.GameObject.ActiveSelf ? DialogResult.No : DialogResult.Ok);
    }
}
