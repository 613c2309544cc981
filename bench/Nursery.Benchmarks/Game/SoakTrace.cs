using System.Globalization;
using System.Text;
using Engine;

namespace Nursery.Benchmarks.Game;

/// <summary>One line of what the bot and the game are doing, for following a long run frame by frame.</summary>
public static class SoakTrace
{
    /// <summary>Frame, step, balance, the bot's activity, where the carer stands, what it carries and what the children ask for.</summary>
    public static string Line(long frame, AutoplayBot bot)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"  trace {frame,9:N0}");
        var sequence = GameSequenceManager.Instance;
        text.Append(CultureInfo.InvariantCulture, $" step {(sequence is null ? -1 : sequence.CurrentStep)}");
        var player = EngineObject.FindFirstObjectOfType<PlayerController>();
        if (player is null) return text.Append(" no player | ").Append(bot.Activity).ToString();
        var p = player.Transform.Position;
        text.Append(CultureInfo.InvariantCulture, $" coins {player.GetMoneyCount()} at ({p.X:F2}, {p.Y:F2}, {p.Z:F2}) | {bot.Activity} | carries [");
        if (player.StackController is { } stack) text.AppendJoin(", ", stack.Resources.Select(r => r.ResourceType));
        text.Append("] | asked:");
        var children = EngineObject.FindObjectsOfType<ChildController>();
        foreach (var child in children)
        {
            if (child.IsActiveAndEnabled && child.HaveDemand) text.Append(' ').Append(child.Name).Append('=').Append(child.DemandType);
        }
        text.Append(CultureInfo.InvariantCulture, $" | money piles {EngineObject.FindObjectsOfType<InteractableMoneyController>().Count}");
        var grid = bot.Walker.Grid;
        text.Append(CultureInfo.InvariantCulture, $" | stuck {bot.Walker.StuckCount}, gave up {bot.Walker.GiveUpCount}, floor sampled {grid.BuildCount} times in {grid.BuildMilliseconds:F0} ms");
        return text.ToString();
    }
}
