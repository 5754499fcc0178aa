using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Flow;

public sealed partial class LevelManager
{
    /// <summary>Colours of the world for a few levels: mountains, fog and the three-colour sky gradient.</summary>
    public sealed class ColorScheme
    {
        /// <summary>A label for designers; the game does not read it.</summary>
        public string name = "";
        public Color mountainColor;
        public Color fogColor;
        public Color skyGradientTop;
        public Color skyGradientCenter;
        public Color skyGradientBottom;

        public Color MountainColor => mountainColor;

        public Color FogColor => fogColor;

        public Color SkyGradientTop => skyGradientTop;

        public Color SkyGradientCenter => skyGradientCenter;

        public Color SkyGradientBottom => skyGradientBottom;
    }
}
