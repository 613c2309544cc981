namespace Engine.UI;

/// <summary>What an authored call passes to its method.</summary>
public enum UiCallArgument
{
    /// <summary>Nothing: the method takes no parameter.</summary>
    None = 0,

    /// <summary>The widget's value (a toggle's state, a slider's value).</summary>
    Value = 1,

    /// <summary>The authored object reference.</summary>
    Object = 2,

    Float = 3,
    Int = 4,
    Bool = 5,
    String = 6,
}
