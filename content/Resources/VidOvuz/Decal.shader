VidOvuz/Decal
