namespace Hatchet.Desktop.Window;

/// <summary>
/// glFlush, which raylib does not expose: it hands the draws sent so far to the GL, so software GL starts
/// rasterising them on its own threads instead of at the swap. Looked up once the window is open (the GL library is
/// loaded by then); where it cannot be found the call does nothing and the draws wait for the swap as before.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> flush;
    private static bool looked;

    public static void Run()
    {
        if (!looked)
        {
            looked = true;
            flush = Find();
        }
        if (flush != null) flush();
    }

    private static delegate* unmanaged<void> Find() => (delegate* unmanaged<void>)GlExports.Find("glFlush");
}
