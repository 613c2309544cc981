namespace Analytics.Collector.Report;

/// <summary>Starts, completions and failures of one level ("CurrentLevel", the level index plus one).</summary>
/// <param name="Level">The level as the events carry it.</param>
/// <param name="Starts">"Level_Start" events.</param>
/// <param name="Completes">"Level_Compete" events.</param>
/// <param name="Fails">"Level_Fail" events.</param>
/// <param name="InstallsStarted">Installs that started the level.</param>
public sealed record LevelRow(int Level, long Starts, long Completes, long Fails, long InstallsStarted);
