namespace Wemble.Pastelo2;

public partial class HuevoraManager
{
    public void Indication() => throw new NotImplementedException("not built yet: idle hint");
}
