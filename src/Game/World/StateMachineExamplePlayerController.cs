using System.Globalization;

namespace Game.World;

/// <summary>The apple example's player: a health number shown above it.</summary>
public sealed class StateMachineExamplePlayerController : Behaviour
{
    [Authored] private WorldText? _healthText;
    [Authored] private int _health;

    /// <summary>Current health.</summary>
    public int Health => _health;

    /// <summary>One more health.</summary>
    public void AddHealth()
    {
        _health++;
        Show();
    }

    /// <summary>One less health.</summary>
    public void DetractHealth()
    {
        _health--;
        Show();
    }

    /// <inheritdoc />
    protected override void Start() => Show();

    private void Show()
    {
        if (_healthText is not null) _healthText.Text = _health.ToString(CultureInfo.InvariantCulture);
    }
}
