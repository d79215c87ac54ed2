using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>The chimes of a jewel-gain effect; the effect's animation calls them at its key frames.</summary>
public sealed class GetJewelSound : Node
{
    public GetJewelSound() : base("GetJewelSound")
    {
    }

    /// <summary>Chime 0 to 2: the effects GetJewelInShop1 to GetJewelInShop3.</summary>
    public void PlaySoundGetJewel(int index) => SoundSFX.Play(SFXIndex.GetJewelInShop1 + index);
}
