namespace Hatchet.Platform.Services;

/// <summary>The debug log, the game's only diagnostic output.</summary>
public interface ILog
{
    void Write(string line);
}
