using System;
using Hatchet.Platform.Core;

namespace Hatchet.Game.Flow;

/// <summary>Moves the progress record between memory and the scrambled save file.</summary>
public sealed class LoadSave : Behaviour
{
    public static LoadSave ls = null!;

    public void Load() => throw new NotImplementedException();

    public void SaveGame() => throw new NotImplementedException();

    public static string EncryptDecrypt(string textToEncrypt) => throw new NotImplementedException();
}
