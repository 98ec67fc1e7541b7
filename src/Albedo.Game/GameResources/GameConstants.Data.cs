/*
 * Supplies fixed numbers and texts as compile-time constants, and shader property ids that are
 * looked up once, when the class is initialised, and then read from static fields.
 */
using Albedo.Engine.Rendering;

/// <summary>Constants of the game's data: stars, sections, currency texts and material property ids.</summary>
public static partial class GameConstants
{
    public const int STARS_PER_LEVEL = 3;
    /// <summary>
    /// With three stars on each of 20 levels, a full section is worth 3 * 20 = 60 stars.
    /// </summary>
    public const int LEVELS_PER_SECTION = 20;
    public const string SC_NAME = "Lumite";

    /// <summary>
    /// The backslashes only escape the quotes for C#; in the finished tag the asset name stands in
    /// plain quotes. The three tags differ in that name alone.
    /// </summary>
    public const string SPRITE_ASSET_SC_BEACON = "<sprite=\"Lumite\" index=0>";
    public const string SPRITE_ASSET_SCDARK_BEACON = "<sprite=\"LumiteDark\" index=0>";
    public const string SPRITE_ASSET_SCGREY_BEACON = "<sprite=\"LumiteGrey\" index=0>";

    public const string SECTION_NAME_PREFIX_LOCALIZATION_KEY = "Game/Sections/Section";
    public const string PREMIUM_SKIN_NAME_PREFIX_LOCALIZATION_KEY = "Skins/Skin";
    public const string FREE_LOCALIZATION_KEY = "Shop/Free";

    /// <summary>
    /// An id comes from a call at run time, so these are read-only fields and cannot serve where C#
    /// demands a constant, such as a case label.
    /// </summary>
    public static readonly int MAT_ID_COLOR = ShaderProperty.PropertyToID("_Color");
    public static readonly int MAT_ID_RADIAL_LINE_SIZE = ShaderProperty.PropertyToID("_RadialLineSize");
    public static readonly int MAT_ID_WORLD_REFLECT_LERP = ShaderProperty.PropertyToID("_WorldReflectionLerp");
    public static readonly int MAT_ID_WORLD_REFLECT_CONTRAST = ShaderProperty.PropertyToID("_Contrast");
    public static readonly int MAT_ID_COLOR_G2 = ShaderProperty.PropertyToID("_ColorG2");
    public static readonly int MAT_ID_RADIAL_LINE_SIZE_G2 = ShaderProperty.PropertyToID("_RadialLineSizeG2");
    public static readonly int MAT_ID_WORLD_REFLECT_LERP_G2 = ShaderProperty.PropertyToID("_WorldReflectionLerpG2");
    public static readonly int MAT_ID_WORLD_REFLECT_CONTRAST_G2 = ShaderProperty.PropertyToID("_ContrastG2");
    public static readonly int MAT_ID_SCALE_G2 = ShaderProperty.PropertyToID("_ScaleG2");
    public static readonly int MAT_ID_TEXTURE_G2 = ShaderProperty.PropertyToID("_TextureG2");
}
