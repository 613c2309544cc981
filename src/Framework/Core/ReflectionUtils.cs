using System.Collections;

namespace KiruGames;

/// <summary>Type queries for authoring tools.</summary>
public static class ReflectionUtils
{
    /// <summary>Whether the type implements some instance of the open generic interface (IList&lt;&gt; ...).</summary>
    public static bool ImplementsGenericInterface(Type type, Type genericInterface)
    {
        if (!genericInterface.IsInterface || !genericInterface.IsGenericTypeDefinition)
            throw new ArgumentException($"'{genericInterface.Name}' is not an open generic interface.", nameof(genericInterface));
        foreach (var i in type.GetInterfaces())
        {
            if (i.IsGenericType && i.GetGenericTypeDefinition() == genericInterface) return true;
        }
        return type.IsInterface && type.IsGenericType && type.GetGenericTypeDefinition() == genericInterface;
    }

    /// <summary>A list of <paramref name="elementType"/> holding the array's elements in order.</summary>
    public static IList ComponentToList(Type elementType, Array array)
    {
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        foreach (var item in array) list.Add(item);
        return list;
    }
}
