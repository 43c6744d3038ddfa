using Tarvel.Engine;

namespace Tarvel;

public sealed partial class PierPlayer
{
    /// <summary>A stance asked for by the stance plates (1 crouch, 2 prone), taken by the next stance read.</summary>
    public void AskStance(int which) => asked = which;

    /// <summary>Reads the stance inputs and changes stance; true when the jump was used to rise.</summary>
    public bool StanceKeys(bool keyboard, bool jump)
    {
        bool touchCrouch = WebTouch.Has(WebTouch.Action.Crouch);
        bool touchProne = WebTouch.Has(WebTouch.Action.Prone);
        bool crouch = (touchCrouch && !crouchHeld) || asked == 1 || (keyboard && Input.GetKeyDown(KeyCode.LeftControl));
        bool prone = (touchProne && !proneHeld) || asked == 2
            || (keyboard && Input.GetKeyDown(KeyCode.X) && !fighter.Recovering);
        crouchHeld = touchCrouch;
        proneHeld = touchProne;
        asked = 0;

        int s = fighter.stance;
        int wanted = jump && s != 0 ? 0
            : prone ? (s != 2 ? 2 : 0)
            : crouch ? (s != 1 ? 1 : 0)
            : s;
        if (wanted != s) TakeStance(wanted);
        return jump && s != 0;
    }

    /// <summary>Changes stance; rising takes the lowest stance between the wish and now that has head room.</summary>
    public void TakeStance(int want)
    {
        int s = fighter.stance;
        int result = want;
        if (want < s)
        {
            result = s;
            for (int t = want; t < s; t++)
            {
                if (fighter.RoomFor(t))
                {
                    result = t;
                    break;
                }
            }
            if (result != want) StanceRefused = Time.time;
        }
        if (result != s) fighter.SetStance(result);
    }
}
