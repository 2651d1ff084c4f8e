namespace Keysmith.Core;

/// <summary>
/// A tool the stage switchboard shows and sends home: true shows it if hidden (a shown tool is
/// left alone); false flies a shown tool back to rest and hides it (a hidden one stays hidden).
/// </summary>
public interface ISurfaceTool
{
    void Disable(bool show);
}
