namespace Keysmith.Engine.Storage;

/// <summary>The type of a stored value. The numbers are written to settings.db: never renumber them.</summary>
internal enum StoredKind : byte
{
    Int = 1,
    Float = 2,
    String = 3,
}
