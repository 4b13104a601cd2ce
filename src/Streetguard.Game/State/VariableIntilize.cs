using Streetguard.Engine.Core;
using Streetguard.Engine.Storage;

namespace Streetguard.Game.State;

/// <summary>
/// Writes the first-run values of the progress and weapon keys on its first frame. A key already in
/// the store is left alone, so a stored value is never overwritten.
/// </summary>
public sealed class VariableIntilize : Behaviour
{
    protected override void OnStart()
    {
        SetIfAbsent(Constant._CurrentLevel, 1);
        SetIfAbsent(Constant._LevelCompleted, 1);
        SetIfAbsent(Constant._Weapon, 1);
        SetIfAbsent(Constant._Weapon1, 1);
        SetIfAbsent(Constant._Weapon2, 0);
        SetIfAbsent(Constant._Weapon3, 0);
        SetIfAbsent(Constant._Weapon4, 0);
        SetIfAbsent(Constant._Weapon5, 0);
        SetIfAbsent(Constant._Weapon6, 0);
        SetIfAbsent(Constant._Weapon7, 0);
    }

    private static void SetIfAbsent(string key, int value)
    {
        if (!PreferenceStore.HasKey(key)) PreferenceStore.SetInt(key, value);
    }
}
