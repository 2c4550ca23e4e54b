using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Ads;

namespace CanopyDash.Game.UI;

/// <summary>
/// The death screen's offer of a video to continue. With no video to show (no fill, a failed load)
/// it says so and is greyed out, instead of taking a press that could only end the run.
/// </summary>
public sealed class VideoOfferButton : Behaviour
{
    public const string OfferText = "WATCH A VIDEO TO CONTINUE";
    public const string NoVideoText = "No video available";

    public AdsController? ads;
    public Button? button;
    public Label? caption;
    public Color offerColor = Color.Black;
    public Color noVideoColor = Color.White;

    // -1 until the first look, then 1 while a video is offered and 0 while none is.
    [NonSerialized] private int offered = -1;

    public bool IsOffered => offered == 1;

    protected override void OnEnable()
    {
        offered = -1;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    /// <summary>Follows the ads controller; only a change touches the widgets.</summary>
    public void Refresh()
    {
        int now = ads?.IsRewardedAvailable == true ? 1 : 0;
        if (now == offered) return;
        offered = now;
        bool available = now == 1;
        if (button != null) button.IsEnabled = available;
        if (caption != null)
        {
            caption.Text = available ? OfferText : NoVideoText;
            caption.Color = available ? offerColor : noVideoColor;
        }
        Log.Info(available ? "Continue offer: a video is offered." : "Continue offer: no video available.");
    }
}
