namespace Tobrisca.Game;

/// <summary>The clip steps every animated kit piece shares: play a clip through once, and the door cycle.</summary>
public static class KitClips
{
    /// <summary>How long after the last sighting a door starts to close.</summary>
    public const float DoorLinger = 0.8f;

    /// <summary>Starts a clip the record's piece has from its beginning, and notes when it ends.</summary>
    public static void Play(HouseView.KitAnim rec, string clip, float now)
    {
        if (rec.animator is null || !rec.lengths.TryGetValue(clip, out float len)) return;
        rec.animator.Play(clip);
        rec.state = clip;
        rec.until = now + len;
    }

    /// <summary>
    /// The open and close cycle of doors, shaft doors and safes: Idle → Open → Opened → Close → Idle, opening
    /// while something was near in the last 0.8 s, closing once nothing was; "Locked" goes back to Idle.
    /// </summary>
    public static void StepDoor(HouseView.KitAnim rec, bool near, float now)
    {
        if (rec.animator is null) return;
        if (near) rec.lastNear = now;
        if (now < rec.until) return;
        if (now - rec.lastNear < DoorLinger)
        {
            if (rec.state is "Idle" or "Close") { Play(rec, "Open", now); return; }
        }
        else if (rec.state is "Opened" or "Open") { Play(rec, "Close", now); return; }
        switch (rec.state)
        {
            case "Open":
                rec.state = "Opened";
                rec.animator.Play("Opened");
                break;
            case "Close":
                rec.state = "Idle";
                rec.animator.Play("Idle");
                break;
            case "Locked":
                rec.state = "Idle";
                rec.animator.CrossFade("Idle", 0.15f);
                break;
        }
    }
}
