namespace Tobrisca.Game;

/// <summary>
/// The house input's mode (play, build, decor, moving a cat), the camera's focus on the house or the selected room,
/// and the back step. The house input implements it; the interface's trays and buttons and the guide turn it.
/// </summary>
public interface IHouseMode
{
    /// <summary>True once the house input has started.</summary>
    bool Started { get; }
    Mode Mode { get; }
    void SetMode(Mode m);
    /// <summary>Frames the whole house.</summary>
    void FocusHouse();
    /// <summary>Frames the selected room.</summary>
    void FocusRoom();
    /// <summary>Whether the back action would do something other than open the pause menu.</summary>
    bool CanGoBack { get; }
    void Back();
}
