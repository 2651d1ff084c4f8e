namespace Keysmith.Engine.Painting;

/// <summary>
/// The two inks a mark may be printed in and the rim it gets: the ink that stands out more from
/// what lies under the mark is printed, and a rim of the other, <see cref="RimTexels"/> wide at
/// <see cref="RimOpacity"/>, keeps it readable where the ground under it changes. Over a busy
/// ground, where much of the mark would sink into texels as light or as dark as its ink, the rim
/// is <see cref="BusyRimTexels"/> wide and opaque.
/// </summary>
public readonly record struct InkStyle(Color Light, Color Dark, int RimTexels, float RimOpacity, int BusyRimTexels);
