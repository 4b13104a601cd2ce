namespace Streetguard.Content.City;

/// <summary>What an open lot is paved or planted with.</summary>
public enum CitySurface
{
    Paving,
    Grass,
    Gravel,
    Concrete,
    Asphalt,
}
