using System.Globalization;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Replay;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.Ads;

/// <summary>
/// Draws the house ads with the game's own widgets: the full-window ad (art, countdown, Close and
/// "Learn more") and the banner strip at the bottom. It also runs the network's clock, so that ad
/// callbacks reach the game on the main thread, one frame after they happened.
/// </summary>
public sealed class HouseAdScreen : Behaviour
{
    public GameObject? adPanel;
    public GameObject[] creatives = Array.Empty<GameObject>();
    public Label? lblAdTitle;
    public Label? lblAdBody;
    public Label? lblAdDetails;
    public Label? lblAdCountdown;
    public Label? lblAdKind;
    public GameObject? btnAdClose;
    public GameObject? btnAdLearnMore;
    public GameObject? banner;
    public Sprite? bannerStrip;
    public Label? bannerTag;
    public Label? bannerText;
    public UIRoot? uiRoot;

    [NonSerialized] public HouseAdNetwork? network;

    private static readonly string[] titles =
    {
        "New runners in the Shop!",
        "Power-ups on the road!",
        "Spell the animal!",
    };
    private static readonly string[] bodies =
    {
        "Collect coins on the jungle road and unlock new heroes to run with.",
        "The vacuum pulls every coin in. The bomb clears the road ahead.",
        "Pick up the letters of an animal's name for a big coin bonus.",
    };
    private static readonly string[] details =
    {
        "Open the Shop from the main menu to meet every runner.",
        "Run through a power-up to switch it on; it works for a few seconds.",
        "Each run hides another animal: watch the letters at the top.",
    };
    // Countdown texts cached by whole second so that the running countdown allocates nothing.
    private static readonly string[] closeIn = Enumerable.Range(0, 61).Select(i => string.Create(CultureInfo.InvariantCulture, $"Close in {i}")).ToArray();
    private static readonly string[] rewardIn = Enumerable.Range(0, 61).Select(i => string.Create(CultureInfo.InvariantCulture, $"Reward in {i}")).ToArray();

    [NonSerialized] private HouseAdShowing? shown;
    [NonSerialized] private int shownSecond = -1;
    [NonSerialized] private bool detailsShown;
    [NonSerialized] private float bannerWidth = -1f;

    [NonSerialized] private AutoplayBot? bot;
    [NonSerialized] private ReplayPlayer? replay;
    [NonSerialized] private bool autoCloseByOptions;

    protected override void OnFirstFrame()
    {
        bot = Scene!.Find("GameCore")?.GetComponent<AutoplayBot>();
        replay = Scene.Find("GameCore")?.GetComponent<ReplayPlayer>();
        autoCloseByOptions = network?.Config.AutoClose ?? false;
    }

    protected override void OnFrame()
    {
        if (network == null) return;
        // Nobody is at the controls while the bot or a replay plays: its ads close themselves.
        network.Config.AutoClose = autoCloseByOptions || (bot != null && bot.active) || (replay != null && replay.Playing);
        network.Tick(Time.UnscaledDeltaTime);
        Refresh();
    }

    /// <summary>Mirrors the network's state on the widgets; only changes touch them.</summary>
    public void Refresh()
    {
        if (network == null) return;
        var showing = network.Showing;
        if (!ReferenceEquals(showing, shown))
        {
            shown = showing;
            shownSecond = -1;
            detailsShown = false;
            adPanel?.SetActive(showing != null);
            if (showing != null) Present(showing);
        }
        if (showing != null)
        {
            int second = (int)MathF.Ceiling(showing.Remaining);
            if (second != shownSecond)
            {
                shownSecond = second;
                bool rewarded = showing.Kind == HouseAdKind.Rewarded;
                if (lblAdCountdown != null)
                    lblAdCountdown.Text = second > 0
                        ? (rewarded ? rewardIn : closeIn)[Math.Clamp(second, 0, 60)]
                        : rewarded ? "Reward earned!" : "";
                // A rewarded video may be closed early (without its reward); an interstitial only at the end.
                btnAdClose?.SetActive(rewarded || second <= 0);
                if (second <= 0) Log.Info(rewarded ? "House ad: the reward is earned." : "House ad: the interstitial may be closed.");
            }
            if (showing.LearnMoreOpened != detailsShown)
            {
                detailsShown = showing.LearnMoreOpened;
                if (lblAdDetails != null) lblAdDetails.Text = detailsShown ? details[showing.Creative % details.Length] : "";
                btnAdLearnMore?.SetActive(!detailsShown);
            }
        }


        bool bannerUp = network.BannerVisible && showing == null;
        if (banner != null && banner.ActiveSelf != bannerUp) banner.SetActive(bannerUp);
        if (bannerUp && uiRoot != null && uiRoot.InterfaceWidth != bannerWidth) FitBanner(uiRoot.InterfaceWidth);
    }

    /// <summary>The strip spans the window; its tag keeps to the left end and the text shrinks to fit beside it.</summary>
    private void FitBanner(float width)
    {
        bannerWidth = width;
        if (bannerStrip != null) bannerStrip.Width = width;
        if (bannerTag != null)
        {
            var p = bannerTag.Transform.LocalPosition;
            bannerTag.Transform.LocalPosition = new System.Numerics.Vector3(MathF.Max(-420f, -width * 0.5f + 40f), p.Y, p.Z);
        }
        if (bannerText != null)
        {
            float room = width - 180f, needed = bannerText.PrintedSize.X;
            float scale = needed > room && needed > 0f ? MathF.Max(0.4f, room / needed) : 1f;
            bannerText.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        }
    }

    private void Present(HouseAdShowing showing)
    {
        int creative = showing.Creative % titles.Length;
        for (int i = 0; i < creatives.Length; i++) creatives[i].SetActive(i == creative);
        if (lblAdTitle != null) lblAdTitle.Text = titles[creative];
        if (lblAdBody != null) lblAdBody.Text = bodies[creative];
        if (lblAdDetails != null) lblAdDetails.Text = "";
        if (lblAdKind != null) lblAdKind.Text = showing.Kind == HouseAdKind.Rewarded ? "AD  -  rewarded video" : "AD";
        btnAdLearnMore?.SetActive(true);
        Log.Info(showing.Kind == HouseAdKind.Rewarded ? "House ad: a rewarded video is on screen." : "House ad: an interstitial is on screen.");
    }

    public void onCloseClicked() => network?.Close();

    public void onLearnMoreClicked() => network?.LearnMore();
}
