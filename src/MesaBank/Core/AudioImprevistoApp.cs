using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>The narrated event-card clips of the "app" board, one slot per card, filled by the audio service.</summary>
public sealed class AudioImprevistoApp : NarrationClips
{
    public IAudioClip? aPracaENossa;
    public IAudioClip? acampamentoUrbano;
    public IAudioClip? bonsSamaritanos;
    public IAudioClip? contaminacao;
    public IAudioClip? dancaDasCadeiras;
    public IAudioClip? deuALoucaNoGerente;
    public IAudioClip? epdemiaDeMosquitos;
    public IAudioClip? estourouABolha;
    public IAudioClip? feiraoDePropriedades;
    public IAudioClip? feriadoNacional;
    public IAudioClip? horaDeViajar;
    public IAudioClip? incendio;
    public IAudioClip? inundacao;
    public IAudioClip? IPTU;
    public IAudioClip? luzCameraAcao;
    public IAudioClip? nacionalizacao;
    public IAudioClip? oportunidadeDeNegocios;
    public IAudioClip? pontoDeOnibus;
    public IAudioClip? reformas;
    public IAudioClip? vaiDeMetroAoMeuCoracao;

    /// <summary>Slot names in field order.</summary>
    public static readonly IReadOnlyList<string> SlotNames = SlotNamesOf(typeof(AudioImprevistoApp));
}
