using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

/// <summary>The title lobby's roster asset ("Title/Roster").</summary>
public sealed class LobbyRoster : DataAsset
{
    /// <summary>Display font of titles and buttons, or none.</summary>
    public Font? displayFont;
}
