/*
 * Names the curves Easing.Apply computes; Linear is the zero value.
 */
namespace Keysmith.Engine.Tweening;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutCubic, InOutSine, OutBack }
