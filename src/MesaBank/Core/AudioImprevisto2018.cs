/*
 * Keeps one nullable clip per event card and derives SlotNames from the class itself through the
 * inherited SlotNamesOf, so declaring, renaming or moving a field here also changes that list.
 */
using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>The narrated event-card clips of the "2018" board, one slot per card, filled by the audio service.</summary>
public sealed class AudioImprevisto2018 : NarrationClips
{
    /// <summary>
    /// Null until a clip is assigned, like the slots below, so a reader has to handle a missing
    /// narration.
    /// </summary>
    public IAudioClip? acampamentoUrbano;
    public IAudioClip? apagao;
    public IAudioClip? bonsSamaritanos;
    public IAudioClip? buracoNaPista;
    public IAudioClip? contaminacao;
    public IAudioClip? dancaDasCadeiras;
    public IAudioClip? deuALoucaNoGerente;
    /// <summary>
    /// AudioImprevistoApp spells this slot the same way; renaming it in one class would make the
    /// two lists differ.
    /// </summary>
    public IAudioClip? epdemiaDeMosquitos;
    public IAudioClip? estourouABolha;
    public IAudioClip? feiraoDePropriedades;
    public IAudioClip? feriadoNacional;
    public IAudioClip? incendio;
    public IAudioClip? IPTU;
    public IAudioClip? naBeiraDaPraia;
    public IAudioClip? nacionalizacao;
    public IAudioClip? nuvemDePoeira;
    public IAudioClip? oportunidadeDeNegocios;
    public IAudioClip? pegadaEcologica;
    public IAudioClip? pontoDeOnibus;
    public IAudioClip? vaiDeMetroAoMeuCoracao;

    /// <summary>Slot names in field order.</summary>
    public static readonly IReadOnlyList<string> SlotNames = SlotNamesOf(typeof(AudioImprevisto2018));
}
