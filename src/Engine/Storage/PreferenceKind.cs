namespace Engine.Storage;

/// <summary>The three kinds of entry the preference store keeps.</summary>
public enum PreferenceKind
{
    Int = 0,
    Float = 1,
    Text = 2,
}
