/*
 * Plays the x-ray room from what the screen shows at each call. Loose bone pieces on an open fix
 * screen come first, carried to a place by DropPiece; with no pieces out, XrayMove taps a marker
 * it can reach or drags the scanner towards it. Nothing is remembered between moves but the
 * visit's mistake, so a failed drop is simply tried again.
 */
using System.Numerics;
using WardPals.Game.Kit;
using WardPals.Game.Minigames;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Autoplay;

public sealed partial class AutoPlayer
{
    private IEnumerable<bool>? XrayMove(XrayView xray)
    {
        var screen = xray.Node;

        // A fix screen is open: its loose pieces go onto the places with their own tag.
        var piece = ScreenSight.Tools(screen, "Bone1").Concat(ScreenSight.Tools(screen, "Bone2"))
            .FirstOrDefault(t => t.Node.Parent is { } fix && MathF.Abs(fix.LocalScale.X) > 0.99f);
        if (piece.Node != null)
        {
            bool mistake = _visit is { MistakeMade: false };
            string want = mistake ? (piece.Node.Tag == "Bone1" ? "Bone2" : "Bone1") : piece.Node.Tag;
            // Pieces carry the same tags as places, so a node with an ApplicatorListener is ruled
            // out as a target.
            var place = piece.Node.Parent!.Children.FirstOrDefault(n => n.ActiveSelf && n.Tag == want && n.GetComponent<ApplicatorListener>() == null);
            if (place == null) return Waiting("looking for the bone's place");
            return DropPiece(piece.Node, piece.Tool, place, mistake);
        }
        // Pieces whose fix screen is not yet at full scale were skipped above; waiting here keeps
        // the scan from resuming meanwhile.
        if (ScreenSight.Tools(screen, "Bone1").Any() || ScreenSight.Tools(screen, "Bone2").Any()) return Waiting("watching the fix screen open");

        // Scanning: a marker showing through the window is tapped; otherwise the window is brought over the next one.
        var marker = ScreenSight.Wired(screen, "OnBoneClicked").FirstOrDefault();
        if (marker == null) return Waiting("watching the x-ray room");
        if (_sight.Reachable(marker)) return Tap(marker, $"tapping the broken bone {marker.Name}");
        var scanner = ScreenSight.Tools(screen, "Scanner").FirstOrDefault();
        if (scanner.Node == null) return Waiting("waiting for the scanner");
        _doing = $"moving the scanner to {marker.Name}";
        var node = scanner.Node;
        // Only the height follows the marker; X stays the scanner's own.
        return _hand.Drag(node, () => new Vector3(node.WorldPosition.X, marker.WorldPosition.Y, 0), steps: 30);
    }

    private IEnumerable<bool> DropPiece(SceneNode piece, ApplicatorListener tool, SceneNode place, bool mistake)
    {
        _doing = mistake ? $"putting {piece.Name} on the wrong place" : $"putting {piece.Name} in place";
        foreach (var f in _hand.Drag(piece, () => place.WorldPosition, steps: 20)) yield return f;
        if (!_hand.Succeeded) yield break;
        // Read a frame after the drop, a tool still enabled means the piece did not stay.
        yield return true;
        if (mistake) Mistake($"put {piece.Name} on the wrong place");
        else if (tool.Enabled) _scene.Log.Info($"autoplay: {piece.Name} did not stay in place; trying again");
    }
}
