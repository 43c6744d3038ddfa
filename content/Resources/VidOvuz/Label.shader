VidOvuz/Label
