namespace Game.Sound;

/// <summary>The game's sounds, each made in code once per run.</summary>
public enum GameSound
{
    ItemPop,
    Coin,
    Cry,
    Giggle,
    PaymentTick,
    BuildingPop,
    DoorOpen,
    MowerHum,
    PopupWhoosh,
    UiClick,
    LevelUp,
    Music,
}
