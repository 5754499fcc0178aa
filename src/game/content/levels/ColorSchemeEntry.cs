
namespace Hatchet.Game.Content.Levels;

/// <summary>One colour scheme as color-schemes.json writes it; colours are "#rrggbb".</summary>
public sealed class ColorSchemeEntry
{
    public string name { get; set; } = "";

    public string mountainColor { get; set; } = "";

    /// <summary>Best the sky's centre colour, so that the distance melts into the horizon.</summary>
    public string fogColor { get; set; } = "";

    public string skyGradientTop { get; set; } = "";

    public string skyGradientCenter { get; set; } = "";

    public string skyGradientBottom { get; set; } = "";
}
