namespace Tarvel;

/// <summary>Recoil pattern of the first-person view.</summary>
public enum DockRecoil
{
    Sway = 0,
    Tee = 1,
}
