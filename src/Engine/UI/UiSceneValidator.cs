namespace Engine.UI;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Text = Engine.Text.Text;

/// <summary>
/// Refuses scene files whose widgets name a UI sprite or font that does not exist, or whose
/// authored calls name a method the target does not have, so mistakes show at load, not on a tap.
/// </summary>
public sealed class UiSceneValidator : IScenePass
{
    public static readonly UiSceneValidator Shared = new();

    public void Run(SceneBuildReport report)
    {
        foreach (var c in report.Components)
        {
            switch (c)
            {
                // The length pattern fails on null and on an empty string, so an image with no
                // sprite name is not reported.
                case Image { SpriteName: { Length: > 0 } name } image when !UiSprites.Exists(name):
                    report.Report(image.GameObject, nameof(Image), "_spriteName", $"there is no UI sprite named '{name}' (known: {string.Join(", ", UiSprites.Names)})");
                    break;
                case Text { FontFile: { Length: > 0 } file } text when !Font.Exists(file):
                    report.Report(text.GameObject, nameof(Text), "_fontFile", $"there is no font file '{file}' in assets/fonts");
                    break;
                case Button button:
                    Check(report, button, "_onClickCalls", button.OnClickCalls, null);
                    break;
                case Toggle toggle:
                    // The type passed must match what the widget raises, here a bool; null stands
                    // for an event without a value.
                    Check(report, toggle, "_onValueChangedCalls", toggle.OnValueChangedCalls, typeof(bool));
                    break;
                case Slider slider:
                    Check(report, slider, "_onValueChangedCalls", slider.OnValueChangedCalls, typeof(float));
                    break;
                case PointerTrigger trigger:
                    Check(report, trigger, "_onPointerDownCalls", trigger.OnPointerDownCalls, null);
                    Check(report, trigger, "_onPointerUpCalls", trigger.OnPointerUpCalls, null);
                    break;
            }
        }
    }

    private static void Check(SceneBuildReport report, Component owner, string field, List<UiCall> calls, Type? valueType)
    {
        for (var i = 0; i < calls.Count; i++)
        {
            // A null problem means the call is valid. The index goes into the field name, so a bad
            // second click call is reported as _onClickCalls[1].
            var problem = calls[i].Problem(valueType);
            if (problem is not null) report.Report(owner.GameObject, owner.GetType().Name, $"{field}[{i}]", problem);
        }
    }
}
