namespace WardPals.Platform.Services;

/// <summary>
/// What an ad network is told about who plays: the marks the networks take for children's apps. A request that
/// carries them is treated as directed at a child under the age of consent, gets no personalised ads and no ads
/// above a general-audience rating, and no advertising id is read for it.
/// </summary>
public sealed record AdAudience(bool ChildDirected, bool UnderAgeOfConsent, bool NonPersonalised, string MaxContentRating)
{
    public const string GeneralAudience = "G";

    /// <summary>The marks every start-up and every request of this game carries.</summary>
    public static AdAudience Children { get; } = new(true, true, true, GeneralAudience);

    public bool IsForChildren => ChildDirected && UnderAgeOfConsent && NonPersonalised && MaxContentRating == GeneralAudience;

    public override string ToString() =>
        $"childDirected={ChildDirected} underAgeOfConsent={UnderAgeOfConsent} nonPersonalised={NonPersonalised} maxRating={MaxContentRating}";
}
