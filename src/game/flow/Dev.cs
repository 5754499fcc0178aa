using System;
using Hatchet.Platform;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Flow;

/// <summary>Backs the developer panel: pauses while it is open, wipes the progress, jumps to a level. Bound to the panel's controls only.</summary>
public sealed class Dev : Behaviour
{
    /// <summary>Level numbers above this fold back onto the templates, as the eleven-level list wraps.</summary>
    public const int FoldAt = 11;

    public SceneObject dev = null!;

    public void ResetSave()
    {
        Log.Write("Reset");
        MainValues.mv = new MainValues();
        LoadSave.ls.SaveGame();
        GameLinks.screens.Restart();
    }

    public void SetDevState(bool value)
    {
        dev.SetActive(value);
        Time.timeScale = value ? 0f : 1f;
    }

    public void SetLevel(int value)
    {
        // Levels count from 1; a control that offers less starts the game over at level 1. A level beyond the
        // template list wraps when it loads.
        value = Math.Max(1, value);
        MainValues.mv = new MainValues
        {
            level = value > FoldAt ? value - FoldAt : value,
            globalLevel = value,
        };
        LoadSave.ls.SaveGame();
        GameLinks.screens.Restart();
    }
}
