namespace Engine.Content;

/// <summary>Where in a scene or template file a problem sits: the object path, the component and the field, each when known.</summary>
public readonly record struct SceneLocation(string? ObjectPath, string? Component = null, string? Field = null)
{
    /// <summary>The element <paramref name="index"/> of the list or array at this field.</summary>
    public SceneLocation Element(int index) => this with { Field = $"{Field}[{index}]" };

    /// <summary>The member <paramref name="name"/> of the record at this field.</summary>
    public SceneLocation Member(string name) => this with { Field = Field is null ? name : $"{Field}.{name}" };

    /// <summary>The message as reported: file, object, component and field, then the problem.</summary>
    public string Describe(string file, string message)
    {
        var where = Path.GetFileName(file);
        if (ObjectPath is not null) where += $": object '{ObjectPath}'";
        if (Component is not null) where += $", component '{Component}'";
        if (Field is not null) where += $", field '{Field}'";
        return $"{where}: {message}";
    }
}
