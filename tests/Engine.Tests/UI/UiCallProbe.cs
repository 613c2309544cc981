/*
 * Writes every call it gets, with its argument, into Calls; its methods differ in parameter type
 * so that scene data can name fitting and unfitting ones.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Content;

namespace Engine.Tests.UI;

/// <summary>Receives authored UI calls.</summary>
public sealed class UiCallProbe : Behaviour
{
    public readonly List<string> Calls = new();

    public void Clicked() => Calls.Add("clicked");

    public void Switched(bool on) => Calls.Add("switched " + on);

    public void Pressed(RectTransform rect) => Calls.Add("pressed " + rect.Name);

    public void Amount(float value) => Calls.Add("amount " + value);
}
