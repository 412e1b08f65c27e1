namespace MesaBank.Core;

/// <summary>
/// The clip records the card catalogues bind to. The audio service fills them when it starts and then
/// calls <see cref="MyUtil.BuildCatalogues"/>; until then every slot is silent.
/// </summary>
public static class CardClips
{
    public static AudioImprevistoApp App = new();
    public static AudioImprevisto2018 Y2018 = new();

    public static void Reset()
    {
        App = new AudioImprevistoApp();
        Y2018 = new AudioImprevisto2018();
    }
}
