namespace KiruGames.Tools;

/// <summary>A damped oscillation: e^(-bOver2M·t) · cos(omega·t + fi0).</summary>
public static class DampingOscillation
{
    public static float Calculate(float t, float bOver2M, float omega, float fi0)
        => MathF.Pow(2.71828f, -bOver2M * t) * MathF.Cos(omega * t + fi0);
}
