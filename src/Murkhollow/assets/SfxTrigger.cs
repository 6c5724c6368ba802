namespace Murkhollow;

/// <summary>Lets a scene object (a button, an animation event) play an effect by name.</summary>
public class SfxTrigger : BehaviourEx
{
    public void Play(string sfxname) => SfxManager.Instance?.Play(sfxname, false);
}
