Raroraz/Habagat
