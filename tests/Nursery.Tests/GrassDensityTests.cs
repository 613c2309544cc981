/*
 * Checks that GrassComputeScript's static density and segment cap take the current preset's values
 * once FollowGrassDensity is called, and follow a later preset change by themselves.
 */
using Engine;

namespace Nursery.Tests;

[Collection(WindowsInThisProcess.Name)]
public sealed class GrassDensityTests
{
    [Fact]
    public void Grass_density_and_blade_segments_follow_the_quality_preset_when_it_changes()
    {
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false });
        var quality = host.Runtime.GetSubsystem<QualitySettings>();
        try
        {
            quality.Set(QualityLevel.High);
            StartupTasks.FollowGrassDensity(quality);
            Assert.Equal(quality.Table[QualityLevel.High].GrassDensity, GrassComputeScript.Density);
            Assert.Equal(quality.Table[QualityLevel.High].GrassSegments, GrassComputeScript.MaxSegments);
            // FollowGrassDensity is not called again, so only its link to the setting can bring
            // the new values.
            quality.Set(QualityLevel.Low);
            Assert.Equal(quality.Table[QualityLevel.Low].GrassDensity, GrassComputeScript.Density);
            Assert.True(GrassComputeScript.Density < 1f);
            Assert.Equal(1, GrassComputeScript.MaxSegments);
        }
        finally
        {
            // Static values outlive the host, so they are put back for later tests in this
            // process.
            GrassComputeScript.Density = 1f;
            GrassComputeScript.MaxSegments = GrassBladeParameters.MaxSegmentsPerBlade;
        }
    }
}
