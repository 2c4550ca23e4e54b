using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>The jungle colours shared by the track pieces, their decor and the placeable objects.</summary>
internal static class TrackPalette
{
    public static readonly Color Dirt = Color.Hex("9C7A52");
    public static readonly Color DirtLight = Color.Hex("B8946A");
    public static readonly Color Grass = Color.Hex("4E8F3A");
    public static readonly Color GrassDark = Color.Hex("3C7330");
    public static readonly Color Bark = Color.Hex("6B4A2F");
    public static readonly Color BarkDark = Color.Hex("4F3722");
    public static readonly Color Leaf = Color.Hex("2F7D32");
    public static readonly Color LeafLight = Color.Hex("5DA845");
    public static readonly Color LeafDark = Color.Hex("1F5E2A");
    public static readonly Color Stone = Color.Hex("8A8A80");
    public static readonly Color StoneDark = Color.Hex("6A6A62");
    public static readonly Color Moss = Color.Hex("5E7F3A");
    public static readonly Color Hill = Color.Hex("3F6F4A");
    public static readonly Color Wood = Color.Hex("A0703F");
    public static readonly Color WoodDark = Color.Hex("7A5230");
    public static readonly Color Rope = Color.Hex("C9B27C");
    public static readonly Color Gold = Color.Hex("F5C542");
    public static readonly Color GoldDark = Color.Hex("D19A1E");
    public static readonly Color Red = Color.Hex("D8403A");
    public static readonly Color Warning = Color.Hex("F0A030");
    public static readonly Color White = Color.Hex("F2EFE6");
    public static readonly Color Black = Color.Hex("26262A");
    public static readonly Color Metal = Color.Hex("B8BEC6");
    // Bales are solid blocks: toasted straw and a deep moss, dark enough that no eye (red-, green- or
    // blue-blind included) takes them for coins, and apart from the road they stand on.
    public static readonly Color BaleYellow = Color.Hex("8E5C2E");
    public static readonly Color BaleGreen = Color.Hex("4A7A5A");
    public static readonly Color BaleGray = Color.Hex("A7A496");
    public static readonly Color Blue = Color.Hex("3C78C8");
    public static readonly Color Skin = Color.Hex("C8A07A");

    // What an obstacle asks for, told apart by hue and by lightness so that it reads in every kind of
    // colour vision: red and white bands are jumped over, violet and white hang overhead to be rolled
    // under, and what must be gone round is solid with a near-black outline.
    public static readonly Color JumpRed = Color.Hex("D8302A");
    public static readonly Color RollViolet = Color.Hex("5A3CC8");
    public static readonly Color Stripe = Color.Hex("F6F4EE");
    public static readonly Color Outline = Color.Hex("18181C");
    /// <summary>
    /// The red of what is jumped on the high-contrast track: lighter, because a red-blind eye sees the
    /// usual red nearly as dark as the outline round it.
    /// </summary>
    public static readonly Color ContrastJump = Color.Hex("F0604A");
    /// <summary>The frame of a way through: bright against the stone it is cut in.</summary>
    public static readonly Color Doorway = Color.Hex("F6F4EE");
    /// <summary>The glow behind every pickup, which no obstacle has.</summary>
    public static readonly Color PickupGlow = Color.Hex("FFF4C0");
}
