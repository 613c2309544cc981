/*
 * Has one field for each source a marker can name, held as single references, arrays and lists, so
 * a single load tests the sources and the container kinds together.
 */
using Engine;
using KiruGames.Tools;

namespace KiruGames.Tests.Tools;

/// <summary>A component whose references are filled from where its markers say.</summary>
internal sealed class InjectedParts : Behaviour
{
    [InjectField] public Mark? self;
    [InjectField(InjectFrom.Children)] public Mark[] children = [];
    [InjectField(InjectFrom.Children, activeFieldsOnly: true)] public List<Mark> activeChildren = new();
    [InjectField(InjectFrom.Parent)] public Mark? parent;
    [InjectField(InjectFrom.Root)] public Mark? root;
    [InjectField(InjectFrom.Scene)] public List<Mark> scene = new();
    [InjectField(InjectFrom.Self | InjectFrom.Parent)] public Mark[] selfAndParents = [];
    /// <summary>
    /// Has the same source as the scene list, but keeps a reference that the scene file has already
    /// set.
    /// </summary>
    [InjectField(InjectFrom.Scene)] public Mark? authored;
}
