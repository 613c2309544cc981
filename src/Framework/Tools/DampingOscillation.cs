namespace KiruGames.Tools;

/// <summary>A damped oscillation: e^(-bOver2M·t) · cos(omega·t + fi0).</summary>
public static class DampingOscillation
{
    /// <summary>2.71828^(-bOver2M·t) · cos(omega·t + fi0).</summary>
    public static float Calculate(float t, float bOver2M, float omega, float fi0)
        => MathF.Pow(2.71828f, -bOver2M * t) * MathF.Cos(omega * t + fi0);
}
