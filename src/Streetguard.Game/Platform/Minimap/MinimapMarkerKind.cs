namespace Streetguard.Game.Platform.Minimap;

/// <summary>What a minimap marker stands for; picks its colour and whether it clings to the rim when far.</summary>
public enum MinimapMarkerKind
{
    Enemy,
    Friend,
    Bomb,
    Objective,
}
