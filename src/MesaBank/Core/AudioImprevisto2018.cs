using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>The narrated event-card clips of the "2018" board, one slot per card, filled by the audio service.</summary>
public sealed class AudioImprevisto2018
{
    public IAudioClip? acampamentoUrbano;
    public IAudioClip? apagao;
    public IAudioClip? bonsSamaritanos;
    public IAudioClip? buracoNaPista;
    public IAudioClip? contaminacao;
    public IAudioClip? dancaDasCadeiras;
    public IAudioClip? deuALoucaNoGerente;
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
    public static readonly IReadOnlyList<string> SlotNames =
    [
        nameof(acampamentoUrbano),
        nameof(apagao),
        nameof(bonsSamaritanos),
        nameof(buracoNaPista),
        nameof(contaminacao),
        nameof(dancaDasCadeiras),
        nameof(deuALoucaNoGerente),
        nameof(epdemiaDeMosquitos),
        nameof(estourouABolha),
        nameof(feiraoDePropriedades),
        nameof(feriadoNacional),
        nameof(incendio),
        nameof(IPTU),
        nameof(naBeiraDaPraia),
        nameof(nacionalizacao),
        nameof(nuvemDePoeira),
        nameof(oportunidadeDeNegocios),
        nameof(pegadaEcologica),
        nameof(pontoDeOnibus),
        nameof(vaiDeMetroAoMeuCoracao),
    ];

    /// <summary>The clip of a slot; false for a name that is no slot of this record.</summary>
    public bool TryGetClip(string slot, out IAudioClip? clip)
    {
        switch (slot)
        {
            case nameof(acampamentoUrbano): clip = acampamentoUrbano; return true;
            case nameof(apagao): clip = apagao; return true;
            case nameof(bonsSamaritanos): clip = bonsSamaritanos; return true;
            case nameof(buracoNaPista): clip = buracoNaPista; return true;
            case nameof(contaminacao): clip = contaminacao; return true;
            case nameof(dancaDasCadeiras): clip = dancaDasCadeiras; return true;
            case nameof(deuALoucaNoGerente): clip = deuALoucaNoGerente; return true;
            case nameof(epdemiaDeMosquitos): clip = epdemiaDeMosquitos; return true;
            case nameof(estourouABolha): clip = estourouABolha; return true;
            case nameof(feiraoDePropriedades): clip = feiraoDePropriedades; return true;
            case nameof(feriadoNacional): clip = feriadoNacional; return true;
            case nameof(incendio): clip = incendio; return true;
            case nameof(IPTU): clip = IPTU; return true;
            case nameof(naBeiraDaPraia): clip = naBeiraDaPraia; return true;
            case nameof(nacionalizacao): clip = nacionalizacao; return true;
            case nameof(nuvemDePoeira): clip = nuvemDePoeira; return true;
            case nameof(oportunidadeDeNegocios): clip = oportunidadeDeNegocios; return true;
            case nameof(pegadaEcologica): clip = pegadaEcologica; return true;
            case nameof(pontoDeOnibus): clip = pontoDeOnibus; return true;
            case nameof(vaiDeMetroAoMeuCoracao): clip = vaiDeMetroAoMeuCoracao; return true;
            default: clip = null; return false;
        }
    }
}
