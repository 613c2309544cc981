/*
 * Plays a counter widget from scene and template JSON through real pointer input. The test writes
 * both documents into a SceneFolder, starts a host from it, loads the scene and steps once before
 * reading labels or positions. It then taps two instances: one defined in the scene, and one
 * placed from the template with its count and interactability overridden. The results are read
 * from the component, its label and its OnCounted event, which have to agree.
 */
using System.Numerics;
using Engine.Tests.Content;
using Samples;

namespace Engine.Tests.UI;

using Text = Engine.Text.Text;

/// <summary>The widget of the new-widget recipe (docs/recipes/new-ui-widget.md), authored as the recipe writes it and clicked as a player would.</summary>
public sealed class ClickCounterTests
{
    // The recipe's object, in a scene under a canvas; the same widget as a template (its references start
    // below its root), placed with overrides: it starts at 5 and takes no clicks.
    private const string Scene = """
        { "objects": [
          { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas", "_matchWidthOrHeight": 0 } ],
            "children": [
              {
                "name": "Counter",
                "components": [
                  { "type": "RectTransform", "_anchorMin": [0.5, 0.5], "_anchorMax": [0.5, 0.5], "_sizeDelta": [300, 120] },
                  { "type": "Image", "_color": "#FFFFFFFF" },
                  { "type": "ClickCounter", "_label": "@Canvas/Counter/Label:Text" }
                ],
                "children": [
                  { "name": "Label", "components": [ { "type": "RectTransform" }, { "type": "Text", "_fontSize": 48 } ] }
                ]
              },
              {
                "template": "Counter", "name": "Locked",
                "overrides": { ":RectTransform": { "_anchoredPosition": [0, 400] }, ":ClickCounter": { "_count": 5, "_interactable": false } }
              }
            ] }
        ] }
        """;

    /// <summary>
    /// Repeats the scene's counter, but its label reference has no "Canvas/Counter" in front, since
    /// a placed template may sit anywhere under any name; the scene calls it "Locked".
    /// </summary>
    private const string Template = """
        {
          "name": "Counter",
          "components": [
            { "type": "RectTransform", "_anchorMin": [0.5, 0.5], "_anchorMax": [0.5, 0.5], "_sizeDelta": [300, 120] },
            { "type": "Image", "_color": "#FFFFFFFF" },
            { "type": "ClickCounter", "_label": "@Label:Text" }
          ],
          "children": [
            { "name": "Label", "components": [ { "type": "RectTransform" }, { "type": "Text", "_fontSize": 48 } ] }
          ]
        }
        """;

    /// <summary>
    /// Single throws if no counter or more than one has the name, so a scene that loaded wrongly
    /// fails here and not in a later check.
    /// </summary>
    private static ClickCounter Named(string name) => EngineObject.FindObjectsOfType<ClickCounter>().Single(c => c.GameObject.Name == name);

    /// <summary>
    /// Taken from the laid-out screen rectangle, so taps follow the widget wherever the canvas
    /// places it.
    /// </summary>
    private static Vector2 Centre(ClickCounter counter) => counter.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void Each_click_counts_once_shows_the_count_and_raises_it_and_a_locked_counter_keeps_its_number()
    {
        using var folder = new SceneFolder().Scene("Counter", Scene).Template("Counter", Template);
        using var host = folder.Start();
        host.LoadScene("Counter");
        host.Step();
        var counter = Named("Counter");
        var locked = Named("Locked");
        var label = counter.Transform.Find("Label")!.GetComponent<Text>()!;
        Assert.Equal("0", label.Value);
        Assert.Equal("5", locked.Transform.Find("Label")!.GetComponent<Text>()!.Value);
        var raised = new List<int>();
        // Added after the first step, so the list holds only what the clicks raise.
        counter.OnCounted.AddListener(raised.Add);

        UiFixture.Tap(host, Centre(counter));
        UiFixture.Tap(host, Centre(counter));
        UiFixture.Tap(host, Centre(locked));
        // A press that ends outside the widget is no click.
        host.PointerDown(Centre(counter));
        host.Step();
        // The release lands 500 away from the press, so the count must stay at 2.
        host.PointerUp(Centre(counter) + new Vector2(0, 500));
        host.Step();

        Assert.Equal(2, counter.Count);
        Assert.Equal("2", label.Value);
        // The event carries the new count and is raised once for each of the two clicks.
        Assert.Equal([1, 2], raised);
        // The locked counter keeps the 5 from its override in spite of the tap.
        Assert.Equal(5, locked.Count);
    }
}
