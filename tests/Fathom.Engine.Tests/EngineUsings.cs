// The engine's everyday namespaces, imported once for the whole project.
global using Fathom.Engine.Core;
global using Fathom.Engine.Drawing.Images;
global using Fathom.Engine.Drawing.Typography;
global using Fathom.Engine.Hosting;
global using Fathom.Engine.Logging;
global using Fathom.Engine.Mathematics;
global using Fathom.Engine.Physics;
global using Fathom.Engine.Platform;
global using Fathom.Engine.PlayerInput;
global using Fathom.Engine.Tasks;
global using Fathom.Engine.Timing;
