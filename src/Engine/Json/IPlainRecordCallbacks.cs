namespace Engine.Json;

/// <summary>A plain record that prepares its stored fields before it is written and rebuilds its live state after it is read.</summary>
public interface IPlainRecordCallbacks
{
    /// <summary>Called just before the record's fields are written.</summary>
    void OnBeforeWrite();

    /// <summary>Called just after the record's fields have been read.</summary>
    void OnAfterRead();
}
