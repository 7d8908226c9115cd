using WardPals.Game.Screens;
using WardPals.Game.Shell;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Autoplay;

/// <summary>The round: the treatments it plays, the menus on the way to each, and the way out of one it cannot play.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>
    /// The treatments in the order played: the screen table's tiles, in their order, that it knows how to play. A
    /// room added to the table that it does not know is left out of the round, with a line in the log.
    /// </summary>
    private (int Tile, string Room)[] Rooms => _rooms ??= PlanRooms();

    private (int Tile, string Room)[] PlanRooms()
    {
        var plan = new List<(int, string)>();
        foreach (var row in ScreenDirectory.Of(_scene).Tiles)
        {
            if (row.room != null && Array.IndexOf(Playable, row.room) >= 0) plan.Add((row.tile!.id, row.room));
            else _scene.Log.Info($"autoplay: no way to play {row.room ?? row.value.ToString()} (tile {row.tile!.id}); it is left out of the round");
        }
        if (plan.Count == 0) _scene.Log.Warning("autoplay: the screen table has no treatment it knows how to play");
        return plan.ToArray();
    }

    /// <summary>Out of a room it cannot play, the way a player goes: the settings panel, then home.</summary>
    private IEnumerable<bool>? LeaveMove(SceneNode screen)
    {
        if (_leaving != screen.Name)
        {
            _leaving = screen.Name;
            _scene.Log.Info($"autoplay: no way to play {screen.Name}; going home");
        }
        SceneNode? Home() => ScreenSight.Wired(screen, "OnHomeClicked").FirstOrDefault(_sight.Reachable);
        if (Home() is { } home) return Tap(home, "leaving a room it cannot play");
        if (ScreenSight.Wired(screen, "OnSettingsClicked").FirstOrDefault(_sight.Reachable) is not { } settings)
            return Waiting("in a room it cannot play, with no way home");
        return OpenThenTap(settings, Home, "opening the settings to leave a room it cannot play");
    }

    /// <summary>Taps the opener, then the button it brings out, once that can be pressed (a second tap would close it).</summary>
    private IEnumerable<bool> OpenThenTap(SceneNode opener, Func<SceneNode?> target, string doing)
    {
        foreach (var f in Tap(opener, doing)) yield return f;
        if (!_hand.Succeeded) yield break;
        SceneNode? found = null;
        for (int i = 0; i < 60 && (found = target()) == null; i++) yield return true;
        if (found == null) yield break;
        foreach (var f in _hand.Tap(found)) yield return f;
    }

    // ----- the menus -----

    private IEnumerable<bool>? MainMenuMove(SceneNode screen)
    {
        if (ScreenSight.Wired(screen, "OnQuitNoButtonClicked").FirstOrDefault() is { } no) return Tap(no, "staying in the game");
        if (_planStep >= Rooms.Length * 2) _planStep = 0;
        if (Rooms.Length == 0) return Waiting("on the main menu, with no treatment it can play");
        return TapWired(screen, "OnPlayButtonClicked", "pressing play");
    }

    private IEnumerable<bool>? PatientMove(SceneNode screen)
    {
        if (_planStep >= Rooms.Length * 2) return TapWired(screen, "OnBackClicked", "going back to the main menu");
        return TapWired(screen, "OnCharacterClicked", $"choosing the {(PlannedPatient == 0 ? "boy" : "girl")}", PlannedPatient);
    }

    private IEnumerable<bool>? ChoiceMove(SceneNode screen)
    {
        if (_visit != null)
        {
            _visit.BackAtChoice = true;
            if (_visit.Finished)
            {
                _planStep++;
                if (_planStep == Rooms.Length * 2)
                {
                    RoundsDone++;
                    _scene.Log.Info($"autoplay: round {RoundsDone} played");
                }
            }
            _visit = null;
        }
        int chosen = _scene.FindComponent<GameManager>()?.chosenCharacter ?? 0;
        if (_planStep >= Rooms.Length * 2 || chosen != PlannedPatient) return TapWired(screen, "OnBackClicked", "going back");
        var (tile, room) = Rooms[_planStep % Rooms.Length];
        return TapWired(screen, "OnMiniGameClicked", $"choosing {room}", tile);
    }

    private int PlannedPatient => Rooms.Length == 0 ? 0 : _planStep / Rooms.Length % 2;

    private Visit Enter(string room, int patient)
    {
        var v = new Visit(room, patient);
        _visits.Add(v);
        _scene.Log.Info($"autoplay: playing {room} with the {(patient == 0 ? "boy" : "girl")}");
        return v;
    }
}
