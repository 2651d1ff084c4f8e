using Keysmith.Catalogue;
using Keysmith.Core;
using Keysmith.Showcase;

namespace Keysmith.Hosting;

/// <summary>
/// The game keeps its singletons and the current stage in shared fields, as its components expect.
/// One process can build several scenes (tests, a restart), so every new scene starts from clean
/// shared state here.
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        GameManager.ResetStatics();
        KeyCapSelector.ResetStatics();
        KeyModel.instance = null;
        ScreenSpaceBG.instance = null;
        UserManager.instance = null;
    }
}
