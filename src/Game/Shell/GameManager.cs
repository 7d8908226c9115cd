/*
 * Holds the choices and picture lists that other components read through the singleton. OnCreate
 * claims the instance, then OnStart resets the patient, turns multi-touch off and has SetData fill
 * the lists from DataProvider. The sticker album is built only when first asked for.
 */
using WardPals.Game.Kit;
using WardPals.Game.Stickers;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Shell;

/// <summary>Game-wide state for one run: the chosen patient, the mini-game that runs, and the picture lists.</summary>
public sealed class GameManager : Component
{
    public bool ShowDebugLogs;
    public List<BaseItem> faceDataList = new();
    public List<BaseItem> eyesDataList = new();
    public List<BaseItem> chemicalToMakeList = new();
    public List<BaseItem> capsulesList = new();
    public List<BaseItem> glassesList = new();
    public List<BaseItem> eyesLipsList = new();
    public string? currentScene;
    /// <summary>
    /// 0 is the boy and any other value the girl, as StickerAlbum.PatientName reads it.
    /// </summary>
    public int chosenCharacter;
    public bool isLevelRestarted;

    public static GameManager? instance;

    private StickerAlbum? _stickers;

    /// <summary>What each patient has collected; the one thing besides the consent that outlives a run.</summary>
    public StickerAlbum Stickers => _stickers ??= new StickerAlbum(Scene.Preferences, Scene.Log);

    protected override void OnCreate() => Singleton.Claim(ref instance, this);

    protected override void OnStart()
    {
        // A manager that is not the scene's singleton must not touch the shared input setting.
        if (Singleton.Of<GameManager>(Scene) != this) return;
        chosenCharacter = 0;
        Scene.Input.MultiTouchEnabled = false;
        SetData();
    }

    /// <summary>
    /// Swaps in new lists, so a reference taken earlier keeps the old items.
    /// </summary>
    public void SetData()
    {
        faceDataList = DataProvider.GetFaceList();
        eyesDataList = DataProvider.GetEyesList();
        chemicalToMakeList = DataProvider.GetChemicalToMakeList();
        capsulesList = DataProvider.GetCapsulesList();
        glassesList = DataProvider.GetGlassesList();
        eyesLipsList = DataProvider.GetEyesLipsList();
    }

    public void LogDebug(string message)
    {
        if (ShowDebugLogs) Scene.Log.Debug("GameManager >> " + message);
    }
}
