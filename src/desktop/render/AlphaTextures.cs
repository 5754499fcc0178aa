using Hatchet.Desktop.Window;

namespace Hatchet.Desktop.Render;

/// <summary>
/// Makes a one-channel texture read as white with its texel as alpha, through the GL's texture swizzle (core since
/// GL 3.3), which raylib does not expose: a font atlas then uploads one byte a pixel instead of raylib's two, grey
/// all white and alpha, and samples to the same values.
/// </summary>
internal static unsafe class AlphaTextures
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static delegate* unmanaged<int, uint, void> bind;
    private static delegate* unmanaged<int, int, int*, void> parameters;
    private static delegate* unmanaged<int, int, int*, void> readParameters;
    private static bool looked;

    /// <summary>
    /// Swizzles the texture to white and alpha; false where the GL's functions cannot be found or the GL did not take
    /// the swizzle (a context older than 3.3), and the texture must not be shown as it is.
    /// </summary>
    public static bool Apply(uint texture)
    {
        if (!looked)
        {
            looked = true;
            bind = (delegate* unmanaged<int, uint, void>)GlExports.Find("glBindTexture");
            parameters = (delegate* unmanaged<int, int, int*, void>)GlExports.Find("glTexParameteriv");
            readParameters = (delegate* unmanaged<int, int, int*, void>)GlExports.Find("glGetTexParameteriv");
        }
        if (bind == null || parameters == null || readParameters == null) return false;
        var mask = stackalloc int[] { One, One, One, Red };
        var taken = stackalloc int[4];
        bind(Texture2D, texture);
        parameters(Texture2D, SwizzleRgba, mask);
        readParameters(Texture2D, SwizzleRgba, taken);
        // raylib leaves no texture bound between its own calls.
        bind(Texture2D, 0);
        return taken[0] == One && taken[1] == One && taken[2] == One && taken[3] == Red;
    }
}
