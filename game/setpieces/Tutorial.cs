namespace Tobrisca.Game;

/// <summary>
/// The tutorial. Stand-in: Begin resets the house for it, and the panel's surface (the current step's number,
/// title, text, button and time-lapse caption, Next and Skip) reads a step script when one is given; without one,
/// which is always the case in play until the guided steps exist, the tutorial is never active.
/// </summary>
public sealed class Tutorial : GameView
{
    public const int Count = 23;

    /// <summary>What the panel shows and does, step by step.</summary>
    public abstract class Script
    {
        /// <summary>The current step, 0 .. <see cref="Count"/> − 1; anything else is no step.</summary>
        public abstract int Step { get; }
        public abstract string? Title { get; }
        public abstract string? Text { get; }
        public abstract string? Button { get; }
        public abstract string? Lapse { get; }
        public abstract void Next();
        public abstract void Skip();
    }

    /// <summary>The step script the surface reads; none in the stand-in.</summary>
    public Script? Steps { get; set; }

    public void Begin() => Game.Backend.StartTutorial();

    /// <summary>A step is running.</summary>
    public bool Active => Steps is { Step: >= 0 and < Count };
    /// <summary>The current step counted from 1.</summary>
    public int StepNumber => Active ? Steps!.Step + 1 : 0;
    public int StepCount => Count;
    public string Title => Active ? Steps!.Title ?? "" : "";
    public string Text => Active ? Steps!.Text ?? "" : "";
    /// <summary>The caption of the step's button, or none.</summary>
    public string? Button => Active ? Steps!.Button : null;
    /// <summary>The caption of a running fast-forward, or none.</summary>
    public string? Lapse => Active ? Steps!.Lapse : null;

    /// <summary>The player's button: on to the next step.</summary>
    public void Next()
    {
        if (Active) Steps!.Next();
    }

    /// <summary>Ends the tutorial.</summary>
    public void Skip()
    {
        if (Active) Steps!.Skip();
    }
}
