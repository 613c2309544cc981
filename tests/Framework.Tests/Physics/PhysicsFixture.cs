/*
 * Puts a test's JSON objects into scene P, starts an engine on it and offers Host for the test to
 * step. Ball and F write pieces of that JSON, while Get searches the running engine, so it works
 * only after the constructor has loaded the scene.
 */
using System.Numerics;
using Engine;

namespace KiruGames.Tests.Physics;

/// <summary>Writes a one-scene assets folder of physics objects and runs it with frames exactly one physics step long.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    private readonly AssetFolder _assets = new();

    public PhysicsFixture(string objectsJson)
    {
        _assets.Scene("P", $$"""{ "objects": [ {{objectsJson}} ] }""");
        Host = _assets.Start();
        Host.FrameTime = 0.02f;
        Host.LoadScene("P");
    }

    public EngineHost Host { get; }

    /// <summary>
    /// The body text lands after the last Rigidbody property and must bring its own leading comma;
    /// extraComponents must not, since its comma is added here.
    /// </summary>
    public static string Ball(string name, Vector3 position, string extraComponents = "", string body = "")
        => $$"""
            { "name": "{{name}}", "position": [{{F(position.X)}}, {{F(position.Y)}}, {{F(position.Z)}}], "components": [
              { "type": "SphereCollider", "radius": 0.25 },
              { "type": "Rigidbody", "useGravity": false, "angularDrag": 0 {{body}} }
              {{(extraComponents.Length > 0 ? "," + extraComponents : "")}} ] }
            """;

    /// <summary>
    /// Keeps the decimal point under a culture such as German, where 0,5 would read as two array
    /// elements.
    /// </summary>
    public static string F(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static T Get<T>(string objectName) where T : Component
        => EngineObject.FindObjectsOfType<T>().Single(c => c.Name == objectName);

    public void Dispose()
    {
        Host.Dispose();
        _assets.Dispose();
    }
}
