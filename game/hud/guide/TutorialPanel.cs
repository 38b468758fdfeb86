using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The tutorial's panel: Miga's talking face beside the step's title and text, the progress, the time-lapse caption
/// while the tutorial fast-forwards, the step's button and the skip button.
/// </summary>
public sealed class TutorialPanel : HudPanel
{
    GuiStyle? tutTitle, tutText, tutSmall;
    // the step whose text the guide last started to speak, and when (unscaled seconds)
    int tutSpokenStep = -1;
    float tutSpokenAt;

    // texts made from the step, kept while it stands
    string? tutMeasured, tutLapseFor, tutLapseShown;
    float tutMeasuredHeight, tutLapseHeight = 26;
    int tutHeaderStep = -1, tutHeaderCount = -1;
    string tutHeader = "";

    /// <summary>How long the guide talks over a step's text: its length at 45 letters a second, 6 s at most.</summary>
    public static float TutorialTalkSeconds(int length) => MathF.Min(6, length / Hud.GuideLettersPerSecond);

    /// <summary>
    /// The panel's rect for a text height: 560 wide at (84, 70), or at the bottom left above the dock while a window
    /// is open; 34 + text + 64 high, the time-lapse caption's height and 4 more with one, and 50 more with a button.
    /// </summary>
    public static GuiRect TutorialPanelRect(float textHeight, float lapseHeight, bool button, bool windowOpen, float contentBottom)
    {
        float h = 34 + textHeight + 64 + (lapseHeight > 0 ? lapseHeight + 4 : 0) + (button ? 50 : 0);
        return windowOpen ? new GuiRect(16, contentBottom - h - 8, 560, h) : new GuiRect(84, 70, 560, h);
    }

    /// <summary>
    /// Takes what the step asks the player to build on, before any panel takes its place: the free plot beside the
    /// lobby while a room is to be built, the framed room's floor while a station is to be placed there.
    /// </summary>
    internal void TakeSpot()
    {
        if (Game.Tutorial is not { Active: true } tutorial || Game.WorldInput.Blocked) return;
        if (Game.Rig is not { Camera: { } cam } || Game.House is not { } house || !Game.HasBackend) return;
        var step = tutorial.Current;
        switch (step)
        {
            case Tutorial.Step.Expand or Tutorial.Step.SecondRoom:
                // a small room's width of plot either side of the lobby
                if (Navigation.Lobby(Hud.S) is not { } lobby) return;
                float cell = house.CellW, h = house.LevelH * lobby.height;
                var o = house.FloorOrigin(lobby);
                Spot(cam, o - new System.Numerics.Vector3(cell, 0, 0), o + new System.Numerics.Vector3(0, h, 0), 0);
                Spot(cam, o + new System.Numerics.Vector3(cell * lobby.width, 0, 0), o + new System.Numerics.Vector3(cell * (lobby.width + 1), h, 0), 1);
                break;
            case Tutorial.Step.PlaceBench or Tutorial.Step.PlaceKitchen or Tutorial.Step.PlaceExplorer:
                // the lower part of the framed room, where the station will stand
                if (PlotLogic.Module(Hud.S, tutorial.FocusRoomOf(step)) is not { } room) return;
                var f = house.FloorOrigin(room);
                Spot(cam, f, f + new System.Numerics.Vector3(house.CellW * room.width, house.LevelH * room.height * 0.45f, 0), 0);
                break;
        }
    }

    // the canvas rect between two corners in the house, kept to the play area between the top bar and the dock,
    // taken as the tutorial's spot
    void Spot(Camera cam, System.Numerics.Vector3 a, System.Numerics.Vector3 b, int index)
    {
        if (!Hud.WorldToCanvas(cam, a, out var pa) || !Hud.WorldToCanvas(cam, b, out var pb)) return;
        var spot = new GuiRect(MathF.Min(pa.X, pb.X), MathF.Min(pa.Y, pb.Y), MathF.Abs(pb.X - pa.X), MathF.Abs(pb.Y - pa.Y))
            .Intersect(new GuiRect(0, 70, Hud.vw, Hud.ContentBottom - 70));
        if (spot.Width > 1 && spot.Height > 1) Hud.Space.Take(FreeSpace.Rank.Spot, "tutorial spot", spot, index);
    }

    internal void Draw()
    {
        if (GuiSystem.Current is not { } gui || Game.Tutorial is not { Active: true } tutorial || Game.WorldInput.Blocked) return;
        Hud.Styles();
        TutorialStyles();
        string text = tutorial.Text;
        if (!ReferenceEquals(text, tutMeasured))
        {
            tutMeasured = text;
            tutMeasuredHeight = tutText!.CalcHeight(text, 446);
        }
        float th = tutMeasuredHeight;
        string? lapse = tutorial.Lapse, caption = tutorial.Button;
        if (lapse is not null && !ReferenceEquals(lapse, tutLapseFor))
        {
            tutLapseFor = lapse;
            tutLapseShown = "<i>" + lapse + "</i>";
            // the caption wraps inside the panel instead of being cut at one line
            tutLapseHeight = MathF.Max(26, tutText!.CalcHeight(tutLapseShown, 416));
        }
        bool open = Hud.Window != HudWindow.None || Hud.WindowStation(out _) is not null;
        // where the step's card stands, else the nearest free place beside what outranks it
        ReadOnlySpan<GuiRect> at = [TutorialPanelRect(th, lapse is null ? 0 : tutLapseHeight, caption is not null, open, Hud.ContentBottom)];
        var area = new GuiRect(4, 70, Hud.vw - 8, Hud.ContentBottom - 74);
        var p = Hud.Panel(Hud.Space.Place(FreeSpace.Rank.Tutorial, "tutorial", at, area) ?? at[0]);
        Hud.Space.Take(FreeSpace.Rank.Tutorial, "tutorial", p);

        int step = tutorial.StepNumber, count = tutorial.StepCount;
        if (step != tutHeaderStep || count != tutHeaderCount)
        {
            tutHeaderStep = step;
            tutHeaderCount = count;
            tutHeader = string.Format(Hud.StationSpanish, "Primeros pasos · {0} de {1}", step, count);
        }
        gui.Label(new GuiRect(p.X + 14, p.Y + 8, 532, 22), tutHeader, tutSmall);
        Hud.PaperBar(new GuiRect(p.X + 230, p.Y + 14, 312, 10), count > 0 ? step / (float)count : 0, Hud.Gold);

        float now = (float)Hud.Now;
        if (step != tutSpokenStep)
        {
            tutSpokenStep = step;
            tutSpokenAt = now;
        }
        bool talking = now - tutSpokenAt < TutorialTalkSeconds(text.Length);
        var face = new GuiRect(p.X + 8, p.Y + 32, 78, 78);
        Hud.DrawIcon(face, Hud.Panels.Get<GuidePanel>().GuideFace("miga", talking, "1"));
        if (Hud.Hovered(face)) Hud.tip = GuidePanel.GuideName;

        gui.Label(new GuiRect(p.X + 100, p.Y + 32, 446, 30), tutorial.Title, tutTitle);
        gui.Label(new GuiRect(p.X + 100, p.Y + 64, 446, th), text, tutText);
        float y = p.Y + 64 + th + 6;
        if (lapse is not null)
        {
            Hud.DrawIcon(new GuiRect(p.X + 100, y, 24, 24), "clock");
            gui.Label(new GuiRect(p.X + 130, y, 416, tutLapseHeight), tutLapseShown, tutText);
            y += tutLapseHeight + 4;
        }
        if (caption is not null && gui.Button(new GuiRect(p.X + 100, y, 180, 40), caption, Hud.button)) tutorial.Next();
        if (gui.Button(new GuiRect(p.XMax - 160, p.YMax - 34, 146, 26), "Saltar tutorial", Hud.smallButton)) tutorial.Skip();
    }

    void TutorialStyles()
    {
        if (tutTitle is not null) return;
        tutTitle = Hud.Copy(Hud.title!, "tutorial title");
        tutTitle.Font = Hud.TitleFont; tutTitle.FontSize = 22;
        tutText = Hud.Copy(Hud.label!, "tutorial text");
        tutText.Font = Hud.BodyFont; tutText.FontSize = 17; tutText.WordWrap = true; tutText.RichText = true;
        tutSmall = Hud.Copy(Hud.small!, "tutorial small");
        tutSmall.FontSize = 13;
        Hud.TextColour(tutSmall, Hud.Ink.WithAlpha(0.7f));
    }
}
