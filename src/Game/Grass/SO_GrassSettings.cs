using System.Diagnostics.CodeAnalysis;

namespace Game.Grass;

/// <summary>
/// The grass settings record shared by grass fields (authored on a template, so every field that names it
/// reads the same record): the kernel and material to copy, blade shape, wind, fade and tree depth.
/// </summary>
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Grass templates name the settings record by this name.")]
public sealed class SO_GrassSettings : Component
{
    /// <summary>The compute shader each field copies; its kernel "Main" builds the blades.</summary>
    [Authored] public string shaderToUse = "";
    /// <summary>The blade material each field copies.</summary>
    [Authored] public string materialToUse = "";
    [Authored] public float grassRandomHeightMin;
    [Authored] public float grassRandomHeightMax;
    /// <summary>How far a root's blades spread around it.</summary>
    [Authored] public float bladeRadius = 0.2f;
    [Authored] public float bladeForwardAmount = 0.38f;
    /// <summary>Bend of the blade (sent as no less than 0).</summary>
    [Authored] public float bladeCurveAmount = 2f;
    [Authored] public float bottomWidth = 0.1f;
    [Authored] public float MinWidth = 0.01f;
    [Authored] public float MinHeight = 0.01f;
    [Authored] public float MaxWidth = 1f;
    [Authored] public float MaxHeight = 1f;
    [Authored] public float windSpeed = 10f;
    [Authored] public float windStrength = 0.05f;
    /// <summary>Blades made per root; <see cref="GrassComputeScript.Density"/> scales it down for cheaper presets.</summary>
    [Authored] public int allowedBladesPerVertex = 4;
    [Authored] public int allowedSegmentsPerBlade = 4;
    /// <summary>How hard pushers bend the blades aside.</summary>
    [Authored] public float affectStrength = 1f;
    [Authored] public Color topTint = new(1f, 1f, 1f, 1f);
    [Authored] public Color bottomTint = new(0f, 0f, 1f, 1f);
    /// <summary>An editor aid for drawing the tree's boxes; no runtime use.</summary>
    [Authored] public bool drawBounds;
    [Authored] public float minFadeDistance = 40f;
    /// <summary>Blades fade out up to this distance, which is also the far end of the culling view volume.</summary>
    [Authored] public float maxDrawDistance = 125f;
    [Authored] public int cullingTreeDepth = 1;
    /// <summary>The particle template of the cut pool.</summary>
    [Authored] public GameObject? cuttingParticles;
    [Authored] public ShadowCastingMode castShadow = ShadowCastingMode.Off;
}
