/*
 * Fixes the typed bundle reference to Sprite; name checks and loading are inherited, so it adds
 * only constructors.
 */
using Vantorel.Engine;

namespace Vantorel.Core;

[Serializable]
public class HNZAssetBundleSpriteResourceDefinition : HNZAssetBundleResourceDefinitionTyped<Sprite>
{
    public HNZAssetBundleSpriteResourceDefinition() { }
    public HNZAssetBundleSpriteResourceDefinition(string argBundle, string argResource) : base(argBundle, argResource) { }
}
