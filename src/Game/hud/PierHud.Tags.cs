/*
 * Floats a name and an arrow above teammates in team matches. BuildTags makes nine hidden tags,
 * and DrawTags projects each teammate's head through the player's view and moves the matching tag
 * there. Slot i stands for fighter i of the match, and slot 0 stays null. Setup must have built
 * the screen first, as tags are its children and are placed by its size.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

public sealed partial class PierHud
{
    public readonly RectTransform?[] tags = new RectTransform?[10];
    public readonly CanvasGroup?[] tagFade = new CanvasGroup?[10];
    readonly Text?[] tagNames = new Text?[10];
    /// <summary>
    /// Holds the callsign last written to each tag, so DrawTags can skip text writes while it is
    /// unchanged.
    /// </summary>
    readonly string?[] tagShown = new string?[10];

    void BuildTags()
    {
        var s = screen.transform;
        for (int i = 1; i <= 9; i++)
        {
            var tag = Rect(s, "Teammate", botLeft, mid, 0, 0, 10, 10);
            tags[i] = tag;
            var fade = tag.sceneObject.AddComponent<CanvasGroup>();
            fade.blocksRaycasts = false;
            tagFade[i] = fade;
            var mark = Fill(tag.transform, "Mark", mid, mid, 0, 0, 13, 13, Blue, HudArt.Arrow);
            // The same arrow stands upright for the player on the radar; the half turn points it
            // down at the head.
            mark.rectTransform.localRotation = Turn(180f);
            tagNames[i] = Label(tag.transform, "Name", mid, bottom, 0, 9, 160, 18, 14, 4, Blue, true);
            tag.sceneObject.SetActive(false);
        }
    }

    /// <summary>Name tags over living teammates the player's camera sees.</summary>
    public void DrawTags(PierMatch game, PierFighter f)
    {
        var player = game.player;
        bool on = game.Teams && !game.finished && (f.Alive || (player.IsAlive() && player!.watching is not null));
        var view = player.IsAlive() ? player!.view : null;
        // Forces every tag off when there is no live view, which is also what lets the projection
        // below use view without a further check.
        if (!view.IsAlive()) on = false;
        var size = screen.rect.size;
        var fighters = game.fighters;
        for (int i = 1; i <= 9; i++)
        {
            var tag = tags[i]!;
            bool show = false;
            if (on && i < fighters.Count && fighters[i].IsAlive())
            {
                var mate = fighters[i];
                if (mate.Alive && mate.team == f.team && mate.head.IsAlive())
                {
                    var v = view!.WorldToViewportPoint(mate.head.position + new Vector3(0f, 0.36f, 0f));
                    // The depth test rejects heads behind or very close to the camera, and the 2%
                    // margins drop tags at the screen edge. Nothing here tests for walls in
                    // between.
                    show = v.Z > 0.7f && v.X > 0.02f && v.X < 0.98f && v.Y > 0.02f && v.Y < 0.98f;
                    if (show)
                    {
                        // Tags are anchored bottom left, so the viewport fraction times the screen
                        // size is the position: (0.5, 0.75) on 1920 × 1080 gives (960, 810).
                        tag.anchoredPosition = new Vector2(v.X * size.X, v.Y * size.Y);
                        // Alpha stays at 0.9 up to a depth of 10.8, is 0.6 at 21.6 and stops
                        // falling at 0.35 from 30.6 onwards.
                        tagFade[i]!.alpha = Math.Clamp(1.2f - v.Z / 36f, 0.35f, 0.9f);
                        if (!ReferenceEquals(tagShown[i], mate.callsign))
                        {
                            tagShown[i] = mate.callsign;
                            Write(tagNames[i]!, mate.callsign);
                        }
                    }
                }
            }
            if (tag.sceneObject.activeSelf != show) tag.sceneObject.SetActive(show);
        }
    }
}
