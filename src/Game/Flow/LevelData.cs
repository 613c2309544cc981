namespace Game.Flow;

/// <summary>One authored level: the content placed under the level container when it loads.</summary>
public class LevelData
{
    public GameObject? levelTemplate;
}
