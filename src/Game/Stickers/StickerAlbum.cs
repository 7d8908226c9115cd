using WardPals.Platform.Diagnostics;
using WardPals.Platform.Storage;

namespace WardPals.Game.Stickers;

/// <summary>
/// What each patient has taken away: the stickers collected and the treatments finished. Kept in the preference
/// store beside the consent, under keys of its own: "Sticker.Boy.Kitten" holds the order in which that sticker
/// was collected (1 for the first, higher for newer; anything below 1 means not yet), "Treated.Girl.VirusView"
/// holds 1 once that treatment was finished. Nothing here reads or writes any other key, so the consent is safe
/// whatever the file holds.
/// </summary>
public sealed class StickerAlbum
{
    public const string StickerPrefix = "Sticker.";
    public const string TreatedPrefix = "Treated.";
    public static readonly string[] Treatments = { "ChemicalView", "VirusView", "XrayView", "EyeView" };

    // Orders beyond this come only from a hand-edited file; they are counted again from 1 rather than overflow.
    private const int MaxOrder = 1_000_000;

    private readonly PreferenceStore _store;
    private readonly Log _log;

    public StickerAlbum(PreferenceStore store, Log log)
    {
        _store = store;
        _log = log;
    }

    /// <summary>The treatment finished last in this run, until the treatment choice has shown its new tick.</summary>
    public (int Character, string Scene)? JustFinished { get; private set; }

    /// <summary>"Boy" for 0, "Girl" for any other choice, as the treatment rooms show them.</summary>
    public static string PatientName(int character) => character != 0 ? "Girl" : "Boy";

    public static string StickerKey(int character, string sticker) => StickerPrefix + PatientName(character) + "." + sticker;

    public static string TreatedKey(int character, string scene) => TreatedPrefix + PatientName(character) + "." + scene;

    public bool Has(int character, string sticker) => _store.GetInt(StickerKey(character, sticker)) > 0;

    public int CountOf(int character) => StickerCatalogue.Names.Count(n => Has(character, n));

    public bool HasFinished(int character, string scene) => _store.GetInt(TreatedKey(character, scene)) > 0;

    /// <summary>The sticker collected last by either patient, or null before the first.</summary>
    public (int Character, string Sticker)? Newest()
    {
        (int, string)? newest = null;
        int best = 0;
        foreach (var (character, name, order) in Collected())
            if (order > best) { best = order; newest = (character, name); }
        return newest;
    }

    /// <summary>
    /// The happy ending of a treatment: marks it finished for the patient and gives one sticker, drawn among those
    /// the patient has not got yet (among all of them once the set is complete). Saved at once.
    /// </summary>
    public string Award(int character, string scene, IRandom random)
    {
        var missing = StickerCatalogue.Names.Where(n => !Has(character, n)).ToList();
        var pool = missing.Count > 0 ? missing : StickerCatalogue.Names.ToList();
        var sticker = pool[Math.Clamp(random.Range(0, pool.Count), 0, pool.Count - 1)];
        _store.SetInt(StickerKey(character, sticker), NextOrder());
        _store.SetInt(TreatedKey(character, scene), 1);
        JustFinished = (character, scene);
        _store.Save();
        return sticker;
    }

    /// <summary>
    /// The treatment finished last, once: the next treatment choice greets its tick, and after that it is an
    /// ordinary one (also when the child chose the other patient in between).
    /// </summary>
    public (int Character, string Scene)? TakeJustFinished()
    {
        var just = JustFinished;
        JustFinished = null;
        return just;
    }

    /// <summary>A grown-up's fresh start: every sticker and tick of both patients goes; the consent stays.</summary>
    public void Clear()
    {
        for (int character = 0; character <= 1; character++)
        {
            foreach (var name in StickerCatalogue.Names) _store.DeleteKey(StickerKey(character, name));
            foreach (var scene in Treatments) _store.DeleteKey(TreatedKey(character, scene));
        }
        JustFinished = null;
        _store.Save();
        _log.Info("stickers: the collection was cleared");
    }

    private IEnumerable<(int Character, string Name, int Order)> Collected()
    {
        for (int character = 0; character <= 1; character++)
            foreach (var name in StickerCatalogue.Names)
            {
                int order = _store.GetInt(StickerKey(character, name));
                if (order > 0) yield return (character, name, order);
            }
    }

    private int NextOrder()
    {
        int max = Collected().Select(c => c.Order).DefaultIfEmpty(0).Max();
        if (max < MaxOrder) return max + 1;
        // Count the collection again from 1 in the order it was made, keeping which is newest.
        int n = 0;
        foreach (var (character, name, _) in Collected().OrderBy(c => c.Order).ToList())
            _store.SetInt(StickerKey(character, name), ++n);
        _log.Warning("stickers: the stored collection order ran past its range; counted again from 1");
        return n + 1;
    }
}
