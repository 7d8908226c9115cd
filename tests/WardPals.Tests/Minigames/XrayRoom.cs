using System.Numerics;
using WardPals.Game.Minigames;
using WardPals.Platform.Hosting;
using WardPals.Platform.SceneTree;
using WardPals.Tests.Screens;
using WardPals.Game.Testing;

namespace WardPals.Tests.Minigames;

/// <summary>The X-ray room reached as a player reaches it, and the moves a player makes in it.</summary>
internal sealed class XrayRoom : RoomFixture<XrayView>
{
    public const string Root = "XrayView";
    public const string Skeleton = Root + "/Scanner/ScannerMasking/Skeleton";

    private XrayRoom(TestDriver game) : base(game, Root) { }

    /// <summary>From the selection screens into the room, with its set-up done; the tutorial is up.</summary>
    public static XrayRoom Open(int character = 0)
    {
        return new XrayRoom(RoomSteps.EnterByItsTile(Root, character));
    }

    /// <summary>Closes the tutorial and waits for the scanner to slide in and switch on.</summary>
    public static XrayRoom Scanning(int character = 0)
    {
        var room = Open(character);
        room.CloseTutorial();
        room.Game.Advance(2.1f);
        Assert.True(room.View.IsSkeletonShiftOn);
        return room;
    }

    /// <summary>The room already on show in a running game.</summary>
    public static XrayRoom Attach(TestDriver game) => new(game);

    public SceneNode Scanner => Node("Scanner");
    public SceneNode SkeletonImage => Game.Find(Skeleton);
    public SceneNode Marker(int bone) => Game.Find($"{Skeleton}/Bone{bone}");
    public SceneNode FixScreen(int bone) => Node($"BoneFixParent/Fix{bone}");
    public SceneNode Piece(int bone, int n) => Node($"BoneFixParent/Fix{bone}/Piece{n}");
    public SceneNode Place(int bone, int n) => Node($"BoneFixParent/Fix{bone}/Place{n}");

    /// <summary>The world point of a height in the screen's own units (the frame the scanner and its limits share).</summary>
    public Vector3 WorldAtHeight(float localY) => Game.Find(Root).TransformPoint(new Vector3(Scanner.LocalPosition.X, localY, 0));

    /// <summary>Grabs the scanner and moves the finger to that height; lets go unless told not to.</summary>
    public void DragScannerTo(float localY, bool release = true) => Game.DragTo(Scanner, WorldAtHeight(localY), 10, release);

    /// <summary>Brings the scanner's window over a marker, taps it and waits for its fix screen to grow.</summary>
    public void OpenFixScreen(int bone)
    {
        var markerHeight = Game.Find(Root).InverseTransformPoint(Marker(bone).WorldPosition).Y;
        DragScannerTo(markerHeight);
        Assert.True(Game.Tap(Marker(bone)), $"marker {bone} can be tapped through the window");
        Game.Advance(0.5f);
    }

    /// <summary>Drags a piece onto a place, rests there a moment as a hand does, and lets go.</summary>
    public void DropPiece(int bone, int piece, int onPlace)
    {
        var place = Place(bone, onPlace);
        Game.DragTo(Piece(bone, piece), place.WorldPosition, 10, release: false);
        Game.Frames(2);
        Game.Scene.Input.PointerUp(Game.Scene.MainCamera.WorldToScreen(place.WorldPosition));
        Game.Frames(1);
    }

    /// <summary>Opens the fix screen and puts both pieces in; returns once the screen has begun to shrink.</summary>
    public void Mend(int bone)
    {
        OpenFixScreen(bone);
        DropPiece(bone, 1, 1);
        DropPiece(bone, 2, 2);
    }

    /// <summary>Runs frames until the fix screen has gone (its shrink ended); at most a second.</summary>
    public void UntilClosed(int bone)
    {
        for (int i = 0; i < 60 && FixScreen(bone).ActiveSelf; i++) Game.Frames(1);
        Assert.False(FixScreen(bone).ActiveSelf);
    }

    /// <summary>The sparkle bursts on show, where each stands.</summary>
    public IReadOnlyList<Vector3> Sparkles() =>
        Game.Scene.Roots.Where(r => r.Name.StartsWith("Sparkle") && !r.IsDestroyPending && r.ActiveSelf).Select(r => r.LocalPosition).ToList();
}
