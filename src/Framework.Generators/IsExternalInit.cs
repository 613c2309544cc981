namespace System.Runtime.CompilerServices;

// Lets records compile on netstandard2.0, which lacks this marker type.
internal static class IsExternalInit
{
}
