using System.Collections;
using System.Numerics;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

// Operations the canvas calls that other files of the painting engine will provide. Each one only says
// it is missing; whoever writes the real one deletes its line here.
public partial class HuevoraManager
{
    private void NotBuiltYet(string name) => Engine.Log.Warning("not built yet: " + name, SceneObject);


}
