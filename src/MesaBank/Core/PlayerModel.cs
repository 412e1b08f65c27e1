namespace MesaBank.Core;

/// <summary>A player as saved; colours as colour text, the colour enumeration as its number.</summary>
[Serializable]
public sealed class PlayerModel
{
    public int id;
    public string name = "";
    public long money;
    public string pinColor = "";
    public string pinColorDisable = "";
    public int pinColorEnum;
}
