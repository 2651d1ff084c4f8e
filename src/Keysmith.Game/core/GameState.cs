namespace Keysmith.Core;

/// <summary>The one global stage of play. The values are fixed: stages are compared by number and by range.</summary>
public enum GameState
{
    PickKey = 0,
    MovingKey = 1,
    CleanKey = 2,
    ChoosColor = 3,
    PaintKey = 4,
    DecalKey = 5,
    ReturnKey = 6,
    MovingSpecKey = 7,
    BreakingSpecKey = 8,
    MakeLiquid = 9,
    MovingLiquid = 10,
    TrayPouring = 11,
    PickOrnament = 12,
    MoveOrnament = 13,
    MoveBase = 14,
    PickBase = 15,
    DryBase = 16,
    FinishLiquid = 17,
    RemoveKeys = 18,
    ScreenDisplay = 19,
}
