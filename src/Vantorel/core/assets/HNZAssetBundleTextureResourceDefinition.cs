/*
 * Fixes the typed bundle reference to Texture; name checks and loading are inherited, so it adds
 * only constructors.
 */
using Vantorel.Engine;

namespace Vantorel.Core;

[Serializable]
public class HNZAssetBundleTextureResourceDefinition : HNZAssetBundleResourceDefinitionTyped<Texture>
{
    public HNZAssetBundleTextureResourceDefinition() { }
    public HNZAssetBundleTextureResourceDefinition(string argBundle, string argResource) : base(argBundle, argResource) { }
}
