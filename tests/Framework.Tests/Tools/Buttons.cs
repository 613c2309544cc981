using Engine;
using KiruGames.Tools;

namespace KiruGames.Tests.Tools;

/// <summary>Methods shown as overlay buttons, with and without argument values.</summary>
internal sealed class Buttons : Behaviour
{
    [ReadonlyField] public int calls;
    public string last = "";

    [ExposeMethodInEditor]
    private void Reset() => calls = 0;

    [ExposeMethodInEditor(true, false, 3, "three")]
    public void AddCoins(int amount, string label)
    {
        calls += amount;
        last = label;
    }
}
