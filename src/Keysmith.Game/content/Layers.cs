namespace Keysmith.Content;

/// <summary>Physics and render layers of the scene (0..31); masks are built as 1 &lt;&lt; layer.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Key = 8;
    public const int Paintable = 9;
    public const int Tool = 10;
    public const int Board = 11;

    public static int Mask(int layer) => 1 << layer;
}
