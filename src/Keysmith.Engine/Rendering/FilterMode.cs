/*
 * Names the filtering a texture asks for; Texture2D starts at Bilinear.
 */
namespace Keysmith.Engine;

/// <summary>
/// Point is 0, so default(FilterMode) gives Point.
/// </summary>
public enum FilterMode { Point, Bilinear }
