using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>The narrated event-card clips of the "app" board, one slot per card, filled by the audio service.</summary>
public sealed class AudioImprevistoApp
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
    public static readonly IReadOnlyList<string> SlotNames =
    [
        nameof(aPracaENossa),
        nameof(acampamentoUrbano),
        nameof(bonsSamaritanos),
        nameof(contaminacao),
        nameof(dancaDasCadeiras),
        nameof(deuALoucaNoGerente),
        nameof(epdemiaDeMosquitos),
        nameof(estourouABolha),
        nameof(feiraoDePropriedades),
        nameof(feriadoNacional),
        nameof(horaDeViajar),
        nameof(incendio),
        nameof(inundacao),
        nameof(IPTU),
        nameof(luzCameraAcao),
        nameof(nacionalizacao),
        nameof(oportunidadeDeNegocios),
        nameof(pontoDeOnibus),
        nameof(reformas),
        nameof(vaiDeMetroAoMeuCoracao),
    ];

    /// <summary>The clip of a slot; false for a name that is no slot of this record.</summary>
    public bool TryGetClip(string slot, out IAudioClip? clip)
    {
        switch (slot)
        {
            case nameof(aPracaENossa): clip = aPracaENossa; return true;
            case nameof(acampamentoUrbano): clip = acampamentoUrbano; return true;
            case nameof(bonsSamaritanos): clip = bonsSamaritanos; return true;
            case nameof(contaminacao): clip = contaminacao; return true;
            case nameof(dancaDasCadeiras): clip = dancaDasCadeiras; return true;
            case nameof(deuALoucaNoGerente): clip = deuALoucaNoGerente; return true;
            case nameof(epdemiaDeMosquitos): clip = epdemiaDeMosquitos; return true;
            case nameof(estourouABolha): clip = estourouABolha; return true;
            case nameof(feiraoDePropriedades): clip = feiraoDePropriedades; return true;
            case nameof(feriadoNacional): clip = feriadoNacional; return true;
            case nameof(horaDeViajar): clip = horaDeViajar; return true;
            case nameof(incendio): clip = incendio; return true;
            case nameof(inundacao): clip = inundacao; return true;
            case nameof(IPTU): clip = IPTU; return true;
            case nameof(luzCameraAcao): clip = luzCameraAcao; return true;
            case nameof(nacionalizacao): clip = nacionalizacao; return true;
            case nameof(oportunidadeDeNegocios): clip = oportunidadeDeNegocios; return true;
            case nameof(pontoDeOnibus): clip = pontoDeOnibus; return true;
            case nameof(reformas): clip = reformas; return true;
            case nameof(vaiDeMetroAoMeuCoracao): clip = vaiDeMetroAoMeuCoracao; return true;
            default: clip = null; return false;
        }
    }
}
