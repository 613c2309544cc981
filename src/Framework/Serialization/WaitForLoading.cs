using Engine;

namespace KiruGames.Serialization;

/// <summary>
/// A routine wait that ends when every listed component has loaded, or, with an empty list,
/// when the serialization center has loaded everything.
/// </summary>
public sealed class WaitForLoading : CustomYieldInstruction
{
    /// <summary>The error of a wait for the whole center without one.</summary>
    public const string CenterNotFoundMessage = "Serialization Center Was Not Found";

    private readonly ISerializableComponent[] _waitForThem;
    private readonly SerializationCenter? _serializationCenter;

    /// <exception cref="InvalidOperationException">The list is empty and the scene holds no serialization center.</exception>
    public WaitForLoading(params ISerializableComponent[] waitForThem)
    {
        _waitForThem = waitForThem ?? [];
        _serializationCenter = SerializationCenter.Instance;
        if (_waitForThem.Length == 0 && !_serializationCenter.IsAlive())
            throw new InvalidOperationException(CenterNotFoundMessage);
    }

    /// <summary>True while a listed component, or the center, has not loaded.</summary>
    public override bool KeepWaiting
    {
        get
        {
            if (_waitForThem.Length == 0) return !_serializationCenter!.IsLoadedAll;
            foreach (var component in _waitForThem)
            {
                if (!component.IsLoaded) return true;
            }
            return false;
        }
    }
}
