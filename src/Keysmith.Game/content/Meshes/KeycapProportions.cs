namespace Keysmith.Content;

/// <summary>Proportions shared by every keycap, in world units.</summary>
public static class KeycapProportions
{
    public const float Height = 1.3f;
    /// <summary>Space between two neighbouring caps at their foot.</summary>
    public const float Gap = 0.3f;
    /// <summary>How far each wall leans in from the foot to the shoulder.</summary>
    public const float Taper = 0.3f;
    /// <summary>Width of the rounded rim between wall and top face.</summary>
    public const float Bevel = 0.12f;
    /// <summary>How deep the top face is dished at its centre.</summary>
    public const float Dish = 0.09f;
}
