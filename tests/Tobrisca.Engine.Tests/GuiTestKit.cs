/*
 * Steps one GuiSystem through scripted frames: Frame adds one input frame to Script, lets Input
 * consume it, then runs the GUI callback and returns the draw list, with the same objects and
 * state kept between calls.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Engine.Tests;

/// <summary>Runs GUI frames from scripted input for the tests.</summary>
sealed class GuiHarness
{
    public GuiSystem Gui { get; } = new() { Fonts = new Fonts(new Assets()) };
    public ScriptedInput Script { get; } = new() { ScreenWidth = 800, ScreenHeight = 600 };
    public InputSystem Input { get; } = new();

    public DrawList Frame(Action<GuiSystem> onGui, Action<ScriptedInput.ScriptedFrame>? edit = null)
    {
        if (edit != null) Script.Then(edit); else Script.Idle();
        Input.Update(Script);
        return Gui.RunFrame(Input, () => onGui(Gui));
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
