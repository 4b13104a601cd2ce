using Streetguard.Engine.Rendering.Textures;

namespace Streetguard.Game.Textures;

/// <summary>
/// A facade tile at night: <see cref="Albedo"/> has the lit windows' warm light baked in, and <see cref="Emission"/> is
/// black except the lit glass, for the lit shader's emission map so the windows glow without any light on them.
/// Both share the <see cref="Layout"/> of the day tile drawn from the same style and seed.
/// </summary>
public sealed record NightFacade(TexturePixels Albedo, TexturePixels Emission, FacadeLayout Layout, bool[] LitBays);
