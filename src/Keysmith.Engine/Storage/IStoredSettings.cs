namespace Keysmith.Engine.Storage;

/// <summary>
/// The player's stored settings: a key-value store that outlives the game. Each key holds one value of
/// one type; setting a key with another type replaces it. Reading a key as the wrong type gives the
/// default and reports it to the log, never an exception.
/// </summary>
public interface IStoredSettings
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>
    /// Writes a string made off the frame thread to lasting storage from that thread, without changing
    /// what reads see: the frame thread's <see cref="SetString"/> of the same value afterwards then costs
    /// no disk write. Call that Set only once this has returned. Stores without files do nothing here.
    /// </summary>
    void Prestore(string key, string value) { }

    /// <summary>Makes everything set so far durable. Cheap enough to call after every change.</summary>
    void Save();

    /// <summary>
    /// Why changes cannot be kept past this session right now, in words for the player (for example
    /// "the disk is full"); null while they are kept.
    /// </summary>
    string? CannotSaveReason => null;
}
