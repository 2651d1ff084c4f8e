namespace Keysmith.UI;

/// <summary>The few kinds of text the interface uses; each has one size, weight and colour.</summary>
public enum TextStyle
{
    Title,
    Body,
    Caption,
    Button,
    Link,
    Prompt,
}
