using PadHop.Engine;

/// <summary>
/// The look every screen shares: the palette of the asset set, text sizes on the 1080 × 1920
/// reference canvas, and the sprite paths and animation assets the screens are made of.
/// </summary>
public static class Theme
{
    // Palette (see docs/assets.md).
    public static readonly Color Ink = Hex("2E334F");
    public static readonly Color Slate = Hex("5D678A");
    public static readonly Color Mist = Hex("B9C0D4");
    public static readonly Color Cream = Hex("FFF8EC");
    public static readonly Color Sun = Hex("FFC53A");
    public static readonly Color Orange = Hex("FF8E3C");
    public static readonly Color Coral = Hex("F2555A");
    public static readonly Color Pink = Hex("FF6FB0");
    public static readonly Color Grape = Hex("8C5CF0");
    public static readonly Color Sky = Hex("3B9CF5");
    public static readonly Color Mint = Hex("2FC28B");
    public static readonly Color BgSand = Hex("DBD8B9");
    public static readonly Color BgTeal = Hex("8BCCCB");
    public static readonly Color BgLilac = Hex("D4C0F3");
    public static readonly Color BgRose = Hex("D7919B");
    /// <summary>The dark veil behind a popup.</summary>
    public static readonly Color Veil = new(0.18f, 0.2f, 0.31f, 0.7f);
    /// <summary>A lit star.</summary>
    public static readonly Color StarLit = new(1f, 235f / 255f, 4f / 255f, 1f);

    // Text sizes in canvas units.
    public const int TitleSize = 96;
    public const int HeadingSize = 72;
    public const int ButtonSize = 60;
    public const int BodySize = 48;
    public const int SmallSize = 40;

    // Sprites.
    public const string Panel = "UI/panel";
    public const string PopupFrame = "UI/popup_frame";
    public const string Ribbon = "UI/ribbon";
    public const string Coin = "UI/coin";
    public const string Lock = "UI/lock";
    public const string Star = "UI/star";
    public const string Logo = "UI/logo";
    public const string Pill = "UI/toast_bg";
    public const string Cell = "UI/shop_cell";

    /// <summary>The body sprite of a button of <paramref name="style"/>.</summary>
    public static string ButtonSprite(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => "UI/button_secondary",
        ButtonStyle.Danger => "UI/button_danger",
        ButtonStyle.Disabled => "UI/button_disabled",
        _ => "UI/button_primary",
    };

    /// <summary>An icon of Resources/Icons (white, to tint).</summary>
    public static string Icon(string name) => "Icons/" + name;

    // Animation assets.
    public static UIAnimationData PopIn => UIAnimationCatalog.Get("PopIn");
    public static UIAnimationData PopOut => UIAnimationCatalog.Get("PopOut");
    public static UIAnimationData ButtonPunch => UIAnimationCatalog.Get("ButtonPunch");

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.white;
}

/// <summary>The colour of a button's body.</summary>
public enum ButtonStyle
{
    /// <summary>Mint: the main action of a screen.</summary>
    Primary,
    /// <summary>Sky: the other actions.</summary>
    Secondary,
    /// <summary>Coral: leaving or giving up.</summary>
    Danger,
    /// <summary>Mist.</summary>
    Disabled,
}
