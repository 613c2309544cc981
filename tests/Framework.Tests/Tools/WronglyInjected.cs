using Engine;
using KiruGames.Tools;

namespace KiruGames.Tests.Tools;

/// <summary>A marker on a field that cannot hold components.</summary>
internal sealed class WronglyInjected : Behaviour
{
    [InjectField] public int count;
}
