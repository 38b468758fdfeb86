using System.Collections;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// One scene of demo mode: a scripted routine played by the <see cref="DemoDirector"/>. The director's services
/// (the game, the waits, the stills, the log, the ending) are here as members that forward to it, with the set-up
/// and camera helpers many scenes share; a scene keeps its own state in its own class.
/// </summary>
public abstract partial class DemoScene
{
    private readonly DemoDirector director;

    protected DemoScene(DemoDirector director) => this.director = director;

    /// <summary>The scene's routine; it ends the run itself.</summary>
    public abstract IEnumerator Play();

    protected DemoDirector Director => director;
    protected GameContext Game => director.Context;
    /// <summary>The views' demo switches (the scripted pointer, a held page, the tutorial in demo mode, ...).</summary>
    protected IDemoDriver Driver => director.Driver;
    protected Scene Scene => director.Scene;
    protected EngineTime Time => director.Time;

    protected bool capturing { get => director.capturing; set => director.capturing = value; }
    protected int frame { get => director.frame; set => director.frame = value; }
    protected int width => director.width;
    protected int height => director.height;
    protected int demoCats => director.demoCats;
    protected string dir => director.dir;

    protected const int DefaultCats = DemoDirector.DefaultCats;

    public void Log(string text) => director.Log(text);
    public IEnumerator Capture() => director.Capture();
    public IEnumerator Frames(int count) => director.Frames(count);
    public IEnumerator Until(Func<bool> done, int maxFrames) => director.Until(done, maxFrames);
    public IEnumerator Still(string name) => director.Still(name);
    /// <summary>A still of a subject, which the runner first checks is in the picture.</summary>
    public IEnumerator Still(string name, StillSubject? subject) => director.Still(name, subject);
    public CaptureRequest? StillBeside(string name) => director.StillBeside(name);

    /// <summary>The share of the frame's height a cat fills at least in a close-up.</summary>
    public const float MinHeight = 0.1f;

    /// <summary>Waits until the subject shows in the frame (see <see cref="SubjectCheck"/>), at most that many frames.</summary>
    public IEnumerator UntilSeen(StillSubject subject, int maxFrames) => director.Until(() => director.Sees(subject), maxFrames);
    /// <summary>Whether the subject shows in the frame now (see <see cref="SubjectCheck"/>).</summary>
    public bool Sees(StillSubject subject) => director.Sees(subject);
    public void End(string endLine, bool dumpState) => director.End(endLine, dumpState);
    internal void Fail(string why) => director.Fail(why);
}
