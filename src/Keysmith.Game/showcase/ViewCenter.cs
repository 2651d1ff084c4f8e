using Keysmith.Engine;

namespace Keysmith.Showcase;

/// <summary>A marker for the scene's designers (the point a view is built around); it does nothing at run time.</summary>
public sealed class ViewCenter : Component
{
    /// <summary>How big the marker is drawn where the scene is laid out.</summary>
    public const float GizmoRadius = 0.2f;
}
