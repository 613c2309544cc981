namespace Game.Flow;

/// <summary>A level entry as the level list edits it; nothing beyond <see cref="LevelData"/>.</summary>
public class ReorderableLevelData : LevelData
{
}
