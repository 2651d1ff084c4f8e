using System.Numerics;

namespace Keysmith.Desktop.Rendering;

/// <summary>Light rig for the lit shader. Colours are linear-ish RGB in 0..1, directions point towards the light.</summary>
public readonly record struct SceneLighting(
    Vector3 KeyDirection,
    Vector3 KeyColor,
    Vector3 FillDirection,
    Vector3 FillColor,
    Vector3 SkyColor,
    Vector3 GroundColor,
    float SpecularStrength,
    float Shininess,
    Vector3 FogColor,
    float FogStart,
    float FogEnd)
{
    /// <summary>Warm desk lamp from above-left-front, a cool window fill from the right, a wooden-desk bounce.</summary>
    public static SceneLighting WarmDesk => new(
        KeyDirection: Vector3.Normalize(new Vector3(-0.45f, 0.85f, 0.35f)),
        KeyColor: new Vector3(1.00f, 0.86f, 0.68f) * 0.78f,
        FillDirection: Vector3.Normalize(new Vector3(0.7f, 0.35f, -0.45f)),
        FillColor: new Vector3(0.62f, 0.70f, 0.88f) * 0.22f,
        SkyColor: new Vector3(0.52f, 0.50f, 0.52f),
        GroundColor: new Vector3(0.30f, 0.22f, 0.16f),
        SpecularStrength: 0.35f,
        Shininess: 32f,
        FogColor: BackgroundLinear,
        // Off until the room's scale is settled: fog at the wrong distance hides the whole board.
        FogStart: 0f,
        FogEnd: 0f);

    /// <summary>Clear colour matching the fog so distant things melt into the room.</summary>
    public static Vector3 BackgroundLinear => new(0.17f, 0.14f, 0.13f);
}
