using Deepdrill.Engine;

namespace Deepdrill.Game.Save;

/// <summary>
/// Starts the first pull of the default save file when it first runs, after every object of the
/// scene has been created and has added its pull handler (<see cref="ZRS.AddPullHandler"/>). The local
/// file is read synchronously, so the event (and with it the whole restore of the game) happens
/// inside this call.
/// </summary>
public sealed class ZRSPuller : Component
{
    protected override void Start() => ZRS.Pull(-1);
}
