using Keysmith.Core;

namespace Keysmith.Tests.Core;

/// <summary>The stage and the singletons are shared by the whole process; each test starts and ends with them cleared.</summary>
public abstract class FreshStatics : IDisposable
{
    protected FreshStatics() => GameManager.ResetStatics();
    public void Dispose() => GameManager.ResetStatics();
}
