/*
 * Writes the fog world's settings to materials as shader keywords, numbers, textures and buffers.
 * SetFogShader chooses the main material's shader by appearance, then calls
 * InitializeFogProperties for the plane and buffers and UpdateMaterialProperties for the rest.
 * UpdateFogConfig repeats just the last of these on the main, texture and hider materials, so a
 * changed plane or new buffers need InitializeFogProperties again. Along the way the code also
 * sets the state's UpVector, and UsingSoftening, which revealers read for their hider range.
 */
using System.Numerics;
using Marrowgate.Engine.UI;

namespace FOW;

/// <summary>The fog world's settings as the fog shaders read them: keywords, properties and buffers.</summary>
public sealed partial class FogOfWarWorld
{
    /// <summary>The shader's number of a fade curve, which is not the enumeration's own order.</summary>
    public static int FadeTypeIndex(FogOfWarFadeType fade) => fade switch
    {
        FogOfWarFadeType.Linear => 0,
        FogOfWarFadeType.Smooth => 1,
        FogOfWarFadeType.Smoother => 2,
        FogOfWarFadeType.Smoothstep => 3,
        FogOfWarFadeType.Exponential => 4,
        _ => 0,
    };

    /// <summary>The shader program of an appearance.</summary>
    public static string ShaderFor(FogOfWarAppearance appearance) => appearance switch
    {
        FogOfWarAppearance.Solid_Color => ShaderRoot + "/SolidColor",
        FogOfWarAppearance.GrayScale => ShaderRoot + "/GrayScale",
        FogOfWarAppearance.Blur => ShaderRoot + "/Blur",
        FogOfWarAppearance.Texture_Sample => ShaderRoot + "/TextureSample",
        FogOfWarAppearance.Outline => ShaderRoot + "/Outline",
        FogOfWarAppearance.None => CopyShader,
        _ => ShaderRoot,
    };

    void SetFogShader()
    {
        // Without a main material the method leaves softening off, and revealers then add no fade
        // zone to their range.
        UsingSoftening = false;
        if (FogOfWarMaterial is null) return;
        FogOfWarMaterial.ShaderName = ShaderFor(FogAppearance);
        InitializeFogProperties(FogOfWarMaterial);
        UpdateMaterialProperties(FogOfWarMaterial);
        SetMaterialBounds();
    }

    /// <summary>The plane keywords and the three buffers on one material.</summary>
    public void InitializeFogProperties(FogMaterial material)
    {
        var state = State;
        // Keywords stay on a material until disabled, so both are cleared before one is set;
        // otherwise a change of mode would leave the two on together.
        material.DisableKeyword("IS_2D");
        material.DisableKeyword("IS_3D");
        if (is2D)
        {
            state.UpVector = new Vector3(0f, 0f, -1f);
            material.EnableKeyword("IS_2D");
        }
        else
        {
            material.EnableKeyword("IS_3D");
            material.DisableKeyword("PLANE_XZ");
            material.DisableKeyword("PLANE_XY");
            material.DisableKeyword("PLANE_ZY");
            switch (gamePlane)
            {
                case GamePlane.ZY:
                    material.EnableKeyword("PLANE_ZY");
                    state.UpVector = Vector3.UnitX;
                    break;
                case GamePlane.XY:
                    material.EnableKeyword("PLANE_XY");
                    state.UpVector = new Vector3(0f, 0f, -1f);
                    break;
                default:
                    material.EnableKeyword("PLANE_XZ");
                    state.UpVector = Vector3.UnitY;
                    break;
            }
        }
        BindBuffers(material);
    }

    void BindBuffers(FogMaterial material)
    {
        // IndicesBuffer stands for all three: once it exists, the other two are taken to exist as
        // well. Before that nothing is bound, so the call has to be repeated after the buffers are
        // made.
        if (IndicesBuffer is null) return;
        material.SetBuffer("_ActiveCircleIndices", IndicesBuffer);
        material.SetBuffer("_CircleBuffer", CircleBuffer!);
        material.SetBuffer("_ConeBuffer", AnglesBuffer!);
    }

    /// <summary>Every setting on one material, in a fixed order.</summary>
    public void UpdateMaterialProperties(FogMaterial material)
    {
        material.DisableKeyword("HARD");
        material.DisableKeyword("SOFT");
        // This flag belongs to the world, not to the material, yet it follows FogType alone, so
        // updating several materials in turn leaves the same value.
        UsingSoftening = false;
        if (FogType == FogOfWarType.Soft)
        {
            material.EnableKeyword("SOFT");
            UsingSoftening = true;
        }
        else material.EnableKeyword("HARD");

        material.SetInt("BLEED", AllowBleeding ? 1 : 0);
        // The fog texture's own material takes the minimap colour in place of the general unknown
        // colour.
        material.SetColor("_unKnownColor", material == FowTextureMaterial ? MiniMapColor : UnknownColor);
        material.SetFloat("_unboscuredFadeOutDistance", UnobscuredSoftenDistance);

        // Besides clearing the keyword, the branch without inner softening writes the angle as 0,
        // so no earlier value lingers on the material.
        material.DisableKeyword("INNER_SOFTEN");
        if (FogType == FogOfWarType.Soft && UseInnerSoften)
        {
            material.EnableKeyword("INNER_SOFTEN");
            material.SetFloat("_fadeOutDegrees", InnerSoftenAngle);
        }
        else material.SetFloat("_fadeOutDegrees", 0f);

        material.SetFloat("_extraRadius", SightExtraAmount);
        material.SetFloat("_edgeSoftenDistance", EdgeSoftenDistance);
        material.SetFloat("_maxDistance", MaxFogDistance);
        material.SetInt("_fadeType", FadeTypeIndex(FogFade));
        material.SetFloat("_fadePower", FogFadePower);
        material.SetInt("BLEND_MAX", BlendType == FogOfWarBlendMode.Max ? 1 : 0);

        switch (FogAppearance)
        {
            case FogOfWarAppearance.GrayScale:
                material.SetFloat("_saturationStrength", SaturationStrength);
                break;
            case FogOfWarAppearance.Blur:
                material.SetFloat("_blurStrength", BlurStrength);
                // Percentages of screen height become pixels: 2 percent of 1080 is 21.6. The
                // height is read now, so after a resize the old offsets stay until the settings
                // are applied again.
                material.SetFloat("_blurPixelOffsetMin", BlurDistanceScreenPercentMin / 100f * Screen.Height);
                material.SetFloat("_blurPixelOffsetMax", BlurDistanceScreenPercentMax / 100f * Screen.Height);
                material.SetInt("_blurSamples", BlurSamples);
                // A full turn in radians is shared among the samples: 8 samples lie about 0.785
                // apart. Zero samples would make this infinite.
                material.SetFloat("_samplePeriod", 6.2831855f / BlurSamples);
                break;
            case FogOfWarAppearance.Texture_Sample:
                material.SetTexture("_fowTexture", FogTexture);
                material.SetVector("_fowTiling", new Vector4(FogTextureTiling.X, FogTextureTiling.Y, 0f, 0f));
                material.SetFloat("_fowScrollSpeed", FogScrollSpeed);
                break;
            case FogOfWarAppearance.Outline:
                material.SetFloat("lineThickness", LineThickness);
                break;
        }

        material.DisableKeyword("SAMPLE_REALTIME");
        // Both turns on SAMPLE_REALTIME here and SAMPLE_TEXTURE below, while Pixel_Perfect and
        // Texture turn on one each.
        if (FOWSamplingMode is FogSampleMode.Pixel_Perfect or FogSampleMode.Both) material.EnableKeyword("SAMPLE_REALTIME");
        material.DisableKeyword("SAMPLE_TEXTURE");
        material.DisableKeyword("USE_TEXTURE_BLUR");
        if (FOWSamplingMode is FogSampleMode.Texture or FogSampleMode.Both)
        {
            material.SetTexture("_FowRT", FOW_RT);
            material.EnableKeyword("SAMPLE_TEXTURE");
            if (UseConstantBlur)
            {
                material.EnableKeyword("USE_TEXTURE_BLUR");
                material.SetFloat("_Sample_Blur_Quality", ConstantTextureBlurQuality);
                material.SetFloat("_Sample_Blur_Amount", ConstantTextureBlurAmount);
            }
        }

        // This must follow the sampling block, because this material keeps realtime sampling
        // whatever the mode. In Texture mode the block above has just set the opposite, and these
        // lines reverse it.
        if (material == FowTextureMaterial)
        {
            material.SetFloat("_regrowSpeed", FogRegrowSpeed);
            material.SetFloat("_maxRegrowAmount", MaxFogRegrowAmount);
            material.EnableKeyword("SAMPLE_REALTIME");
            material.DisableKeyword("SAMPLE_TEXTURE");
            if (UseRegrow) material.EnableKeyword("USE_REGROW");
            else material.DisableKeyword("USE_REGROW");
        }

        material.DisableKeyword("USE_WORLD_BOUNDS");
        // Influence goes to 0 first, so switching the bounds off also removes a strength written
        // earlier.
        material.SetFloat("_worldBoundsInfluence", 0f);
        if (UseWorldBounds)
        {
            material.EnableKeyword("USE_WORLD_BOUNDS");
            material.SetFloat("_worldBoundsSoftenDistance", WorldBoundsSoftenDistance);
            material.SetFloat("_worldBoundsInfluence", WorldBoundsInfluence);
        }
        SetMaterialBounds();
    }

    /// <summary>Re-applies every setting to every material of the fog.</summary>
    public void UpdateFogConfig()
    {
        if (FogOfWarMaterial is not null) UpdateMaterialProperties(FogOfWarMaterial);
        if (FowTextureMaterial is not null) UpdateMaterialProperties(FowTextureMaterial);
        // Hiders without a material are passed over. The others get the settings, but their plane
        // keywords and buffers are left as they were.
        foreach (var hider in State.PartialHiders)
            if (hider.HiderMaterial is { } material) UpdateMaterialProperties(material);
        SetMaterialBounds();
    }

    /// <summary>Changes the look; the world starts afresh with the new shader.</summary>
    public void SetFowAppearance(FogOfWarAppearance AppearanceMode)
    {
        FogAppearance = AppearanceMode;
        // While disabled there is no restart, so the main material is given its new shader and
        // settings directly. Otherwise Enabled is switched off and on again, which leaves it true.
        if (!Enabled)
        {
            SetFogShader();
            return;
        }
        Enabled = false;
        Enabled = true;
    }

    public FogOfWarAppearance GetFowAppearance() => FogAppearance;
}
