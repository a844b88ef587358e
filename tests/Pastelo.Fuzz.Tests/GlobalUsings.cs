// The runtime's namespaces follow its folders; every file of this project sees them all.
global using Pastelo.Runtime;
global using Pastelo.Runtime.Animation;
global using Pastelo.Runtime.Audio;
global using Pastelo.Runtime.Core;
global using Pastelo.Runtime.Graphics;
global using Pastelo.Runtime.Headless;
global using Pastelo.Runtime.Physics;
global using Pastelo.Runtime.Platform;
global using Pastelo.Runtime.Tweening;
global using Pastelo.Runtime.UI;
