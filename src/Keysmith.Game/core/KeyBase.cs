using Keysmith.Engine;

namespace Keysmith.Core;

/// <summary>The common part of every key: its path, and what it does on arrival at its work spot and on landing back home.</summary>
public class KeyBase : Component
{
    public KeyType keyType;

    /// <summary>The key has arrived at its work spot and becomes workable.</summary>
    public virtual void Enable() { }

    /// <summary>The key is back on the keyboard: it stores its new look and becomes inert.</summary>
    public virtual void Disable() { }

    protected static void SetEnabled(Component c, bool on)
    {
        if (c != null) c.Enabled = on;
    }
}
